using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Decides whether a host draws a frame or leaves the last picture on screen: a frame is drawn
/// when its draw list differs from the one drawn last (by <see cref="DrawList.Signature"/>),
/// when the target changed size, when a picture was asked for, after <see cref="Invalidate"/>
/// (the window lost its pixels), and at least every <see cref="MaxStillSeconds"/> as a safety
/// net for window systems that drop a covered window's pixels without saying so. The game
/// itself (input, routines, tweens, network answers) runs every frame either way.
/// </summary>
public sealed class RedrawGate
{
    private ulong _drawnSignature;
    private Vector2 _drawnSize;
    private double _drawnAt;
    private bool _forced = true;

    /// <summary>Longest time a still picture is kept without drawing it again; 0 keeps it for ever.</summary>
    public double MaxStillSeconds { get; set; }

    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>Makes the next frame draw whatever it shows, all of it.</summary>
    public void Invalidate() => _forced = true;

    /// <summary>Whether a frame drawn at <paramref name="now"/> must be drawn whole (the window's pixels were lost,
    /// or a still picture is refreshed), rather than only where it changed.</summary>
    public bool IsFull(double now) => _forced || FramesDrawn == 0 || (MaxStillSeconds > 0 && now - _drawnAt >= MaxStillSeconds);

    /// <summary>Whether the frame whose list is <paramref name="list"/> must be drawn onto a target of
    /// <paramref name="targetSize"/> pixels at real time <paramref name="now"/> (seconds).</summary>
    public bool ShouldDraw(DrawList list, Vector2 targetSize, double now, bool pictureRequested = false) =>
        _forced || pictureRequested || list.Signature != _drawnSignature || targetSize != _drawnSize
        || (MaxStillSeconds > 0 && now - _drawnAt >= MaxStillSeconds);

    /// <summary>Records that the frame was drawn.</summary>
    public void Drawn(DrawList list, Vector2 targetSize, double now)
    {
        _forced = false;
        _drawnSignature = list.Signature;
        _drawnSize = targetSize;
        _drawnAt = now;
        FramesDrawn++;
    }

    /// <summary>Records that the frame was left undrawn.</summary>
    public void Skipped() => FramesSkipped++;
}
