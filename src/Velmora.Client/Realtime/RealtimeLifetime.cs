using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>Lives on the persistent root with the realtime connection and ends it with the game.</summary>
public sealed class RealtimeLifetime : Component
{
    /// <summary>Runs when the game ends (the connection closes then).</summary>
    public Action? OnDestroyed { get; init; }

    protected override void OnDestroy() => OnDestroyed?.Invoke();
}
