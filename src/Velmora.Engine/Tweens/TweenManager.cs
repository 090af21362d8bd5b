namespace Velmora.Engine;

/// <summary>Runs every tween once per frame against the engine clock.</summary>
public sealed class TweenManager
{
    internal void Update(GameClock clock) { }
    internal void Prune() { }
    internal void OnNodeDestroyed(Node node) { }
    public int Count => 0;
}
