using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Turns its node clockwise at a steady speed (a busy indicator).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 240f;

    protected override void Update() => Node.Rotation -= degreesPerSecond * Clock.DeltaTime;
}
