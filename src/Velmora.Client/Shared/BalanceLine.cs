using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// A label that shows one of the session's balances and follows it: the text is made again only
/// when the amount changes, so a steady frame costs nothing.
/// </summary>
public sealed class BalanceLine(ClientSession session, ClientConfig config, TextCatalogues texts) : Component
{
    public Text? Label { get; init; }
    public Func<ClientSession, Paise> AmountOf = s => s.Wallet;
    public string Prefix = "";
    /// <summary>A catalogue text with an {amount} to show instead of <see cref="Prefix"/> and the amount.</summary>
    public string? Key;
    private Paise? _shown;
    private Language _language;

    protected override void Update()
    {
        if (Label is null) return;
        var amount = AmountOf(session);
        var language = texts.Current;
        if (_shown == amount && _language == language) return;
        _shown = amount;
        _language = language;
        Label.Content = Key is null ? Prefix + amount.Balance(config.Edition) : texts.Format(Key, ("amount", amount.Balance(config.Edition)));
    }
}
