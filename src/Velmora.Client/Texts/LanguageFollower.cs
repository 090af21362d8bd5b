using Velmora.Engine;

namespace Velmora.Client.Texts;

/// <summary>
/// Runs <see cref="Refresh"/> whenever the player switches language: for a screen whose texts are
/// made from data it keeps (a list, a count, a result) rather than bound to one key each, so that
/// it reads in the new language at once, shown or hidden.
/// </summary>
public sealed class LanguageFollower : Component
{
    private TextCatalogues? _texts;

    public Action? Refresh;

    protected override void OnFirstActive() => Follow();

    /// <summary>A follower added before its node was in a game starts here.</summary>
    protected override void Start() => Follow();

    protected override void OnDestroy()
    {
        if (_texts is not null) _texts.Changed -= Changed;
    }

    private void Follow()
    {
        if (_texts is not null || Node?.Game is null) return;
        _texts = Node.Game.Texts();
        _texts.Changed += Changed;
    }

    private void Changed() => Refresh?.Invoke();

    /// <summary>Adds a follower that runs <paramref name="refresh"/> to <paramref name="node"/>; it follows
    /// at once, since a screen is built hidden and wakes only when first shown.</summary>
    public static void On(Node node, Action refresh) => node.AddComponent(new LanguageFollower { Refresh = refresh }).Follow();
}
