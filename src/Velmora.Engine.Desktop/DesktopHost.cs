using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Runs the game in a window. Each frame the game draws into a portrait canvas (a render
/// texture of <see cref="Game.CanvasSize"/>), which is then drawn letterboxed into the
/// resizable window; the mouse is the finger; the real frame time drives the game's clock.
/// Screenshots the game asks for are saved right after the frame is drawn.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const string Label = "Desktop";
    private readonly DesktopHostOptions _options;
    private readonly DesktopInput _input = new();
    private readonly TextureCache _textures = new();
    private readonly FontSet _fonts;
    private readonly Renderer _renderer;
    private readonly RaylibAudioOutput? _audio;
    private RenderTexture2D _canvas;
    private bool _closeRequested;
    private bool _disposed;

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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is a display available?)");
        Platform.HasWindow = true;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "quit"
        Raylib.SetTargetFPS(options.TargetFps);

        _fonts = FontSet.Load(options.FontFolder, log) ?? throw new InvalidOperationException($"the game's font is missing from {options.FontFolder}");
        _renderer = new Renderer(_fonts, _textures, log);
        TextMeasurer = new DesktopTextMeasurer(_fonts);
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
        _canvas = Raylib.LoadRenderTexture((int)Game.CanvasSize.X, (int)Game.CanvasSize.Y);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        Game.Log.Info(Label, $"window {options.WindowWidth}x{options.WindowHeight}, canvas {Game.CanvasSize.X}x{Game.CanvasSize.Y}, OpenGL {Rlgl.GetVersion()}");
    }

    public Game Game { get; }
    public DesktopPlatform Platform { get; }
    public ITextMeasurer TextMeasurer { get; }
    public long FramesRun { get; private set; }
    /// <summary>Screenshots that could not be written.</summary>
    public int FailedScreenshots { get; private set; }

    /// <summary>Closes the window after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window is closed, the game quits, <see cref="RequestClose"/> is called
    /// or <paramref name="maxFrames"/> frames have run (0 = no limit). With
    /// <paramref name="finalScreenshot"/>, the last frame is saved there.
    /// </summary>
    public void Run(long maxFrames = 0, string? finalScreenshot = null)
    {
        while (!_closeRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                Game.Log.Info(Label, "window closed");
                break;
            }
            bool last = maxFrames > 0 && FramesRun + 1 >= maxFrames;
            if (last && finalScreenshot is not null) Game.RequestScreenshot(finalScreenshot);
            Frame();
            if (last || Platform.QuitRequested || Game.QuitRequested) break;
        }
    }

    /// <summary>One frame: input, game step, draw into the canvas, draw the canvas into the window.</summary>
    public void Frame()
    {
        float dt = Raylib.GetFrameTime();
        var box = Letterbox.Fit(Game.CanvasSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        if (_options.ReadInput) _input.Poll(Game.Input, box);
        Game.Frame(dt);
        Platform.Shake.Update(dt);

        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(ToRl(_options.CanvasColor));
        // Colour blends as usual, but the canvas keeps full coverage in its alpha channel.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _renderer.Draw(Game.DrawList, Game.CanvasSize);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(_options.BarColor));
        var t = box.Target;
        // Render textures are stored upside down: flip the source rectangle.
        Raylib.DrawTexturePro(_canvas.Texture,
            new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height),
            new Rectangle(t.X, t.Y, t.Width, t.Height), Vector2.Zero, 0f, RlColor.White);
        while (Game.TryTakeScreenshotRequest(out var path))
            if (!ScreenCapture.Save(path, Game.Log)) FailedScreenshots++;
        Raylib.EndDrawing();
        _textures.EndFrame();
        FramesRun++;
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.UnloadRenderTexture(_canvas);
        _audio?.Dispose();
        Platform.HasWindow = false;
        Raylib.CloseWindow();
    }
}
