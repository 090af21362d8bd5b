using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// A label that shows one of the session's balances and follows it: the text is made again only
/// when the amount changes, so a steady frame costs nothing.
/// </summary>
public sealed class BalanceLine(ClientSession session, ClientConfig config) : Component
{
    public Text? Label { get; init; }
    public Func<ClientSession, Paise> AmountOf = s => s.Wallet;
    public string Prefix { get; init; } = "";
    private Paise? _shown;

    protected override void Update()
    {
        if (Label is null) return;
        var amount = AmountOf(session);
        if (_shown == amount) return;
        _shown = amount;
        Label.Content = Prefix + amount.Balance(config.Edition);
    }
}
