using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The marks of a pawn at its destination, on both boards: a ring that stays while it stands
/// there, and a burst that grows and fades once as it arrives. Timed by the game clock; showing
/// and hiding only switch nodes, so a frame allocates nothing.
/// </summary>
public sealed class ArrivalMark : Component
{
    public const float BurstSeconds = 0.7f;

    public Node? Outline { get; init; }
    public Node? Burst { get; init; }
    public Image? BurstImage { get; init; }

    private double _burstStart = double.NaN;

    public bool IsOutlined => Outline is { ActiveSelf: true };
    public bool IsBursting => Burst is { ActiveSelf: true };
    /// <summary>How far the running burst has come, 0 to 1 (1 when none runs).</summary>
    public float BurstProgress { get; private set; } = 1f;

    /// <summary>Shows or hides the ring; a hidden ring also ends a running burst.</summary>
    public void SetHome(bool home)
    {
        if (Outline is not null && Outline.ActiveSelf != home) Outline.SetVisible(home);
        if (!home) EndBurst();
    }

    /// <summary>The ring and one burst, as a pawn reaches its destination.</summary>
    public void Arrive()
    {
        SetHome(true);
        if (Burst is null) return;
        _burstStart = Clock.Time;
        BurstProgress = 0f;
        Burst.Scale = new Vector2(0.4f, 0.4f);
        Burst.SetVisible(true);
    }

    private void EndBurst()
    {
        _burstStart = double.NaN;
        BurstProgress = 1f;
        if (Burst is { ActiveSelf: true }) Burst.SetVisible(false);
    }

    protected override void Update()
    {
        if (Burst is null || double.IsNaN(_burstStart)) return;
        float t = (float)((Clock.Time - _burstStart) / BurstSeconds);
        if (t >= 1f)
        {
            EndBurst();
            return;
        }
        BurstProgress = t;
        float grow = 1f - (1f - t) * (1f - t) * (1f - t);
        float s = 0.4f + 0.8f * grow;
        Burst.Scale = new Vector2(s, s);
        // Full strength for the first half, then a fade.
        if (BurstImage is not null) BurstImage.Color = Color.White.WithAlpha(t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f);
    }
}
