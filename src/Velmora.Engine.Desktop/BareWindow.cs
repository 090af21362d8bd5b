using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// A window that opens, clears itself once, shows that and closes, with nothing of the game: the floor the
/// program's own memory and start-up time are measured against, under the same display and OpenGL.
/// </summary>
public static class BareWindow
{
    /// <summary>Opens, draws one frame and closes; false when no window could be opened.</summary>
    public static bool DrawOnce(int width = 540, int height = 960)
    {
        if (DisplayCheck.Problem() is not null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 40, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return true;
    }
}
