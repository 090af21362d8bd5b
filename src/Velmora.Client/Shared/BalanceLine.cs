using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// A label that shows one of the session's balances and follows it: the text is made again only
/// when the amount changes, so a steady frame costs nothing.
/// </summary>
public sealed class BalanceLine : Component
{
    public Text? label;
    public Func<ClientSession, Paise> amountOf = s => s.Wallet;
    public string prefix = "";
    private Paise? _shown;

    protected override void Update()
    {
        if (label is null || Game.Service<ClientSession>() is not { } session) return;
        var amount = amountOf(session);
        if (_shown == amount) return;
        _shown = amount;
        label.text = prefix + amount.Balance(Game.Edition());
    }
}
