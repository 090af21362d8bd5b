using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>The desktop's vibration: the window jumps a few pixels left and right for a quarter
/// of a second, then returns to where it was. Skipped for maximised or full-screen windows.</summary>
internal sealed class WindowShake
{
    private const float Duration = 0.25f;
    private const float Amplitude = 6f;
    private float _left;
    private Vector2 _home;

    public bool Active => _left > 0;

    public void Start()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowMaximized()) return;
        if (!Active) _home = Raylib.GetWindowPosition();
        _left = Duration;
    }

    /// <summary>Moves the window for this frame; called once per frame.</summary>
    public void Update(float dt)
    {
        if (!Active) return;
        _left -= dt;
        if (_left <= 0)
        {
            Raylib.SetWindowPosition((int)_home.X, (int)_home.Y);
            return;
        }
        int phase = (int)(_left / 0.03f);
        float dx = (phase & 1) == 0 ? Amplitude : -Amplitude;
        Raylib.SetWindowPosition((int)(_home.X + dx), (int)_home.Y);
    }
}
