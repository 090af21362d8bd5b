using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Velmora.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Runs the game in a window. Each frame the game steps (input, routines, tweens, network
/// answers) and builds its draw list; the list is drawn at the window's pixel size, letterboxed,
/// only when it differs from the one on screen (or the window changed size or was uncovered, or
/// a picture was asked for): a still screen costs the game's step and nothing else. A frame
/// that is drawn redraws only the region its changed commands cover, into a kept picture of the
/// window's size that is then shown whole. Between frames the host sleeps until the next frame is due and then reads the
/// window's events, which arrive one by one in order; where they cannot (see
/// <see cref="DesktopInput"/>) it polls every <see cref="PollMilliseconds"/> while it waits,
/// so that presses, releases and keys keep their order.
/// The mouse is the finger; the real frame time drives the game's clock. Screenshots the game
/// asks for are saved right after the frame is drawn.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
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
    private readonly DamageTracker _damage = new();
    private readonly Func<DrawCommand, Rect> _boundsOf;
    // What the window shows, kept between frames so that a frame redraws only what changed.
    private RenderTexture2D _picture;
    private Vector2 _pictureSize;
    private Letterbox _box;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameAt;
    private double _nextFrameAt;
    private bool _windowClosed;
    private bool _focused = true;
    private volatile bool _closeRequested; // also set from other threads (a stop signal)
    private bool _disposed;
    private bool _firstFrameShown;

    /// <summary>Opens the window, the audio device and the fonts, and creates the game.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened or the font is missing.</exception>
    /// <param name="log">the device log the game and the window write to.</param>
    /// <param name="settings">the stored settings the game reads and writes.</param>
    public DesktopHost(DesktopHostOptions options, string dataFolder, DeviceLog log, StoredSettings settings)
    {
        _options = options;
        Platform = new DesktopPlatform(dataFolder) { Log = log };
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

        _fonts = FontSet.Load(options.FontFolder, log) ?? throw new InvalidOperationException($"the game's font is missing from {options.FontFolder}");
        _renderer = new Renderer(_fonts, _textures, log);
        TextMeasurer = new ShapedTextMeasurer(_fonts.Shaper);
        IAudioOutput audio;
        if (options.Audio)
        {
            _audio = RaylibAudioOutput.Open(log);
            audio = _audio;
        }
        else
        {
            audio = new RecordingAudioOutput();
        }
        Game = new Game(Platform, audio, TextMeasurer, log: log, settings: settings);
        _boundsOf = c => _renderer.BoundsOf(c, Game.CanvasSize, _box);
        var reading = _input.Start();
        // Where the window system's repaint requests reach the host, a still picture stays for
        // as long as it is still; elsewhere it is drawn again now and then as a safety net.
        GlfwEventHooks.Damaged = Redraw.Invalidate;
        GlfwEventHooks.Log = Game.Log;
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
    /// <summary>When set, every saved picture's placed texts are kept in <see cref="PictureTexts"/>
    /// (the tour's contrast check reads them against the pictures).</summary>
    public bool KeepPictureTexts { get; set; }
    public List<(string Path, List<PlacedText> Texts)> PictureTexts { get; } = new();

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
            Draw(box, window, full: Redraw.IsFull(now));
            Redraw.Drawn(Game.DrawList, window, now);
        }
        else
        {
            Redraw.Skipped();
        }
        // One picture a frame, so that a waiting screen's frames stay short and the next screen's first one finds them uploaded.
        if (Game.Uploads.TryTake(out var upcoming)) _textures.Get(upcoming);
        FramesRun++;
        WaitForNextFrame();
    }

    /// <summary>
    /// Draws the frame into the kept picture, only inside the region that changed since the
    /// last drawn frame (everything after a resize or when the commands cannot be matched), and
    /// shows the picture in the window.
    /// </summary>
    private void Draw(Letterbox box, Vector2 window, bool full)
    {
        _box = box;
        if (_pictureSize != window || _picture.Id == 0)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = LoadPicture(Math.Max(1, (int)window.X), Math.Max(1, (int)window.Y));
            Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Point);
            _pictureSize = window;
            full = true;
        }
        var changed = _damage.Track(Game.DrawList, _boundsOf);
        if (full) changed = null;
        Raylib.BeginTextureMode(_picture);
        if (changed is { } region)
        {
            if (region.Width > 0 && region.Height > 0)
            {
                var (x0, y0, x1, y1) = Renderer.WindowPixels(new Rect(0, 0, Game.CanvasSize.X, Game.CanvasSize.Y), Game.CanvasSize, box);
                var limit = WholePixels(Intersect(region, new Rect(x0, y0, x1 - x0, y1 - y0)));
                if (limit.Width > 0 && limit.Height > 0) DrawCanvas(box, limit);
            }
        }
        else
        {
            Raylib.ClearBackground(ToRl(_options.BarColor));
            DrawCanvas(box, null);
        }
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        // Render textures are stored upside down: flip the source rectangle.
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_picture.Texture, new Rectangle(0, 0, _picture.Texture.Width, -_picture.Texture.Height), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        foreach (var path in _pictures)
        {
            if (!ScreenCapture.Save(path, _picture.Texture, Game.Log)) FailedScreenshots++;
            else if (KeepPictureTexts) PictureTexts.Add((path, TextPlacement.Of(Game.DrawList, TextMeasurer, Game.CanvasSize, box)));
        }
        // Presents the frame and reads the window's events.
        Raylib.EndDrawing();
        if (!_firstFrameShown) NoteFirstFrame();
        Collect();
        _textures.EndFrame();
    }

    /// <summary>How long the player looked at an empty screen: from the process start to the first picture shown.</summary>
    private void NoteFirstFrame()
    {
        _firstFrameShown = true;
        using var self = Process.GetCurrentProcess();
        Game.Log.Info(Label, $"first frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started");
    }

    /// <summary>A render target with a colour picture only: everything is drawn in painter's
    /// order, so the depth buffer the library would attach is never read (and costs as much
    /// memory as the picture).</summary>
    private static RenderTexture2D LoadPicture(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (framebuffer != 0 && colour != 0)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.DisableFramebuffer();
            if (complete)
                return new RenderTexture2D
                {
                    Id = framebuffer,
                    Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
        }
        if (colour != 0) Rlgl.UnloadTexture(colour);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>The canvas background and the draw list, inside <paramref name="limit"/> when given.</summary>
    private void DrawCanvas(Letterbox box, Rect? limit)
    {
        var t = box.Target;
        if (limit is { } l) Raylib.BeginScissorMode((int)l.X, (int)l.Y, (int)l.Width, (int)l.Height);
        Raylib.DrawRectangleRec(new Rectangle(t.X, t.Y, t.Width, t.Height), ToRl(_options.CanvasColor));
        if (limit is not null) Raylib.EndScissorMode();
        // Colour blends as usual, but the picture keeps full coverage in its alpha channel, so a
        // screenshot of the window is opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _renderer.Draw(Game.DrawList, Game.CanvasSize, box, limit);
        Raylib.EndBlendMode();
    }

    /// <summary>The whole pixels covering a rectangle: the background and the commands are both
    /// redrawn over exactly these, so no pixel is blended twice.</summary>
    private static Rect WholePixels(Rect r)
    {
        float x0 = MathF.Floor(r.X), y0 = MathF.Floor(r.Y);
        return new Rect(x0, y0, MathF.Ceiling(r.Right) - x0, MathF.Ceiling(r.Bottom) - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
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
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _audio?.Dispose();
        Platform.HasWindow = false;
        Raylib.CloseWindow();
    }
}
