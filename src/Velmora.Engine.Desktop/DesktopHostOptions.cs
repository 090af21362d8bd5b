namespace Velmora.Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Velmora";
    public int TargetFps { get; init; } = 60;
    /// <summary>The folder holding the font files.</summary>
    public string FontFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
    /// <summary>Read the mouse and keyboard; off while a script drives the game (the tour).</summary>
    public bool ReadInput { get; init; } = true;
    /// <summary>Open an audio device; without one all sounds are silent.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Colour of the bars around the canvas.</summary>
    public Color BarColor { get; init; } = new(12, 12, 16);
    /// <summary>Longest time a still picture stays on screen without being drawn again (a
    /// safety net for window systems that lose a covered window's pixels); 0 never redraws it.</summary>
    public double MaxStillSeconds { get; init; } = 1.0;
    /// <summary>Colour the canvas is cleared to before each frame.</summary>
    public Color CanvasColor { get; init; } = Color.Black;
}
