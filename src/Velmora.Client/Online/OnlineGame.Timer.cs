using Velmora.Engine;
namespace Velmora.Client.Online;

public sealed partial class OnlineGame
{
    private enum RingPhase { Idle, Running, RanOut }

    private RingPhase _ring;
    private int _ringPlayer = -1;
    private StepTimer _ringSteps;

    /// <summary>Seconds left on the running ring.</summary>
    public float TimeLeft;
    /// <summary>When set, the running ring stops at its next frame.</summary>
    public bool StopTimer;

    public bool RingRunning => _ring != RingPhase.Idle;
    public int RingPlayer => _ring == RingPhase.Idle ? -1 : _ringPlayer;

    /// <summary>Counts the turns begun, so that a warning can be given once a turn.</summary>
    private int _turnNumber;

    /// <summary>(Re)starts the ring for <paramref name="player"/>; only one ring runs at a time.</summary>
    public void StartTimer(int player)
    {
        _turnNumber++;
        ShowMyChance(player == LocalPlayer);
        if (_ring != RingPhase.Idle)
        {
            foreach (var r in Rings) if (r is not null) r.FillAmount = 0f;
            _ring = RingPhase.Idle;
        }
        if (player < 0 || player >= PlayerCount) return;
        TurnBegins(player);
        TimeLeft = TimerDuration;
        Game.Log.Info(LogLabel, "Turn of  : " + ColourOf(player));
        _ringPlayer = player;
        StopTimer = false;
        _ring = RingPhase.Running;
        if (Rings[_viewSeat[player]] is { } ring) ring.FillAmount = 1f;
    }

    /// <summary>Refills the running ring.</summary>
    public void ResetTimer() => TimeLeft = TimerDuration;

    private void UpdateRing()
    {
        if (_ring != RingPhase.Idle) StepRing(Clock.DeltaTime);
    }

    private void StepRing(float dt)
    {
        var ring = Rings[_viewSeat[_ringPlayer]];
        if (_ring == RingPhase.RanOut)
        {
            if (ring is not null) ring.FillAmount = 0f;
            _ring = RingPhase.Idle;
            return;
        }
        if (TimeLeft <= 0f)
        {
            if (ring is not null) ring.FillAmount = 0f;
            if (_ringPlayer == LocalPlayer)
            {
                Game.Log.Info(LogLabel, "my turn");
                Sender.SwitchPlayers();
                ShowMyChance(false);
            }
            _ring = RingPhase.RanOut;
            return;
        }
        if (StopTimer)
        {
            if (ring is not null) ring.FillAmount = 0f;
            _ring = RingPhase.Idle;
            return;
        }
        TimeLeft -= dt * TimerSpeed;
        // The ring drains at the waiting step rate: between the steps it would change by less
        // than a pixel's worth of arc, yet each change redraws its part of the window.
        if (ring is not null && _ringSteps.Due(Clock.Time, StepTimer.Waiting)) ring.FillAmount = TimeLeft / TimerDuration;
    }
}
