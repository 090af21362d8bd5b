using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Runs the game in a window. Each frame the game steps (input, routines, tweens, network
/// answers) and builds its draw list; the list is drawn straight into the resizable window,
/// letterboxed, only when it differs from the one on screen (or the window changed size or was
/// uncovered, or a picture was asked for): a still screen costs the game's step and nothing
/// else. Between frames the host sleeps until the next frame is due and then reads the
/// window's events, which arrive one by one in order; where they cannot (see
/// <see cref="DesktopInput"/>) it polls every <see cref="PollMilliseconds"/> while it waits,
/// so that presses, releases and keys keep their order.
/// The mouse is the finger; the real frame time drives the game's clock. Screenshots the game
/// asks for are saved right after the frame is drawn.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const string Label = "Desktop";
    /// <summary>How often the window's events are read while the host waits for the next frame.</summary>
    public const int PollMilliseconds = 2;
    private readonly DesktopHostOptions _options;
    private readonly DesktopInput _input = new();
    private readonly TextureCache _textures = new();
    private readonly FontSet _fonts;
    private readonly Renderer _renderer;
    private readonly RaylibAudioOutput? _audio;
    private readonly List<string> _pictures = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameAt;
    private double _nextFrameAt;
    private bool _windowClosed;
    private bool _focused = true;
    private bool _closeRequested;
    private bool _disposed;

    /// <summary>Opens the window, the audio device and the fonts, and creates the game.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened or the font is missing.</exception>
    public DesktopHost(DesktopHostOptions options, string dataFolder)
    {
        _options = options;
        Platform = new DesktopPlatform(dataFolder);
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException("could not open a window: " + problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: a minimised window keeps its turn timer and network answers going (the
        // library would otherwise block in its event poll until the window comes back).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is a display available?)");
        Platform.HasWindow = true;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "quit"
        // The host keeps the frame rate itself: the library's own wait ends in a busy loop.
        Raylib.SetTargetFPS(0);

        _fonts = FontSet.Load(options.FontFolder) ?? throw new InvalidOperationException($"the game's font is missing from {options.FontFolder}");
        _renderer = new Renderer(_fonts, _textures);
        TextMeasurer = new DesktopTextMeasurer(_fonts);
        IAudioOutput audio;
        if (options.Audio)
        {
            _audio = RaylibAudioOutput.Open();
            audio = _audio;
        }
        else
        {
            audio = new RecordingAudioOutput();
        }
        Game = new Game(Platform, audio, TextMeasurer);
        var reading = _input.Start();
        // Where the window system's repaint requests reach the host, a still picture stays for
        // as long as it is still; elsewhere it is drawn again now and then as a safety net.
        GlfwEventHooks.Damaged = Redraw.Invalidate;
        Redraw.MaxStillSeconds = _input.ReadsEvents ? 0 : options.MaxStillSeconds;
        _lastFrameAt = _nextFrameAt = Now;
        Game.Log.Info(Label, $"window {options.WindowWidth}x{options.WindowHeight}, canvas {Game.CanvasSize.X}x{Game.CanvasSize.Y}, OpenGL {Rlgl.GetVersion()}; {reading}");
    }

    public Game Game { get; }
    public DesktopPlatform Platform { get; }
    public ITextMeasurer TextMeasurer { get; }
    public long FramesRun { get; private set; }
    /// <summary>Frames that were drawn; the others left the last picture on screen.</summary>
    public long FramesDrawn => Redraw.FramesDrawn;
    /// <summary>Decides which frames are drawn.</summary>
    public RedrawGate Redraw { get; } = new();
    /// <summary>Screenshots that could not be written.</summary>
    public int FailedScreenshots { get; private set; }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Closes the window after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window is closed, the game quits, <see cref="RequestClose"/> is called
    /// or <paramref name="maxFrames"/> frames have run (0 = no limit). With
    /// <paramref name="finalScreenshot"/>, the last frame is saved there.
    /// </summary>
    public void Run(long maxFrames = 0, string? finalScreenshot = null)
    {
        long first = FramesRun;
        while (!_closeRequested)
        {
            if (_windowClosed || Raylib.WindowShouldClose())
            {
                Game.Log.Info(Label, "window closed");
                break;
            }
            bool last = maxFrames > 0 && FramesRun - first + 1 >= maxFrames;
            if (last && finalScreenshot is not null) Game.RequestScreenshot(finalScreenshot);
            Frame();
            if (last || Platform.QuitRequested || Game.QuitRequested) break;
        }
    }

    /// <summary>One frame: input, game step, the frame drawn into the window if it changed, and
    /// the wait for the next frame (reading the window's events meanwhile).</summary>
    public void Frame()
    {
        double now = Now;
        float dt = (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var box = Letterbox.Fit(Game.CanvasSize, window);
        if (_options.ReadInput) _input.Deliver(Game.Input, box);
        else _input.Queue.Clear();
        Game.Frame(dt);
        Platform.Shake.Update(dt);

        _pictures.Clear();
        while (Game.TryTakeScreenshotRequest(out var path)) _pictures.Add(path);
        if (Redraw.ShouldDraw(Game.DrawList, window, now, _pictures.Count > 0))
        {
            Draw(box);
            Redraw.Drawn(Game.DrawList, window, now);
        }
        else
        {
            Redraw.Skipped();
        }
        FramesRun++;
        WaitForNextFrame();
    }

    private void Draw(Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(_options.BarColor));
        var t = box.Target;
        Raylib.DrawRectangleRec(new Rectangle(t.X, t.Y, t.Width, t.Height), ToRl(_options.CanvasColor));
        // Colour blends as usual, but the window keeps full coverage in its alpha channel, so a
        // picture of it is opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _renderer.Draw(Game.DrawList, Game.CanvasSize, box);
        Raylib.EndBlendMode();
        foreach (var path in _pictures)
            if (!ScreenCapture.Save(path)) FailedScreenshots++;
        // Presents the frame and reads the window's events.
        Raylib.EndDrawing();
        Collect();
        _textures.EndFrame();
    }

    /// <summary>Waits until the next frame is due and reads the window's events (every few
    /// milliseconds while waiting when they come as states); a frame that ran late starts the
    /// next one at once.</summary>
    private void WaitForNextFrame()
    {
        double period = _options.TargetFps > 0 ? 1.0 / _options.TargetFps : 0;
        _nextFrameAt += period;
        double now = Now;
        // After a stall, the schedule starts again from now rather than running frames back to back.
        if (_nextFrameAt < now - period) _nextFrameAt = now;
        while (true)
        {
            double left = _nextFrameAt - Now;
            if (left > 0 && !_input.ReadsEvents) left = Math.Min(left, PollMilliseconds / 1000.0);
            // Sleeps come in whole milliseconds: the last fraction of one is not waited for.
            if (left >= 0.001) Thread.Sleep((int)(left * 1000));
            Raylib.PollInputEvents();
            Collect();
            if (_nextFrameAt - Now < 0.001 || _windowClosed) return;
        }
    }

    /// <summary>Reads what the last poll of the window's events brought.</summary>
    private void Collect()
    {
        _input.Collect();
        // The library forgets a close request at its next poll, so it is kept here.
        if (Raylib.WindowShouldClose()) _windowClosed = true;
        // A window that comes back to the front (or from the task bar) is drawn again: not every
        // window system keeps the pixels of a covered window.
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Redraw.Invalidate();
        }
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _textures.Dispose();
        _fonts.Dispose();
        _audio?.Dispose();
        Platform.HasWindow = false;
        Raylib.CloseWindow();
    }
}
