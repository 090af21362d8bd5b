using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Turns its node clockwise at a steady speed (a busy indicator), shown at the
/// decoration rate: the turn is counted every frame and shown in steps.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; init; } = 240f;
    private float _turned;
    private StepTimer _steps;

    protected override void Update()
    {
        _turned -= DegreesPerSecond * Clock.DeltaTime;
        if (!_steps.Due(Clock.Time, StepTimer.Motion)) return;
        Node.Rotation += _turned;
        _turned = 0;
    }
}
