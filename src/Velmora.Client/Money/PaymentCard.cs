using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// "Complete your payment": the card a recharge shows between the gateway's page and the wallet,
/// with the gateway, the amount, Open page and Copy link, and a line that follows the wallet
/// checks. The line turns to the payment's arrival as soon as the wallet shows a change, even
/// after the last check (a later refresh may bring it).
/// </summary>
public sealed class PaymentCard(ScreenServices client) : Component, IPaymentScreen
{
    // Catalogue keys of the card's lines.
    public const string Title = "pay.title";
    public const string Waiting = "pay.waiting";
    public const string Checking = "pay.checking";
    public const string Received = "pay.received";
    public const string NotSeenYet = "pay.not_seen_yet";
    public const string NoApp = "pay.no_app";

    public Node? Panel { get; init; }
    public Text? GatewayText { get; init; }
    public Text? AmountText;
    public Text? StateText { get; init; }
    public Text? LinkText { get; init; }

    /// <summary>The page of the payment shown, empty when none.</summary>
    public string Page { get; private set; } = "";
    public string State => StateText?.Content ?? "";
    public bool IsShown => Panel is { ActiveSelf: true };

    private Paise _before;
    private bool _watching;

    protected override void OnFirstActive() => client.Screens.Payment = this;

    protected override void OnDestroy()
    {
        if (client.Screens.Payment == this) client.Screens.Payment = null;
    }

    public void PaymentStarted(string gateway, int amount, string page, bool opened)
    {
        Page = page;
        _before = client.Session.Wallet;
        _watching = true;
        if (GatewayText is not null) LocalText.Bind(GatewayText, "pay.with", ("gateway", gateway));
        if (AmountText is not null) AmountText.Content = Paise.FromRupees(amount).Amount(client.Config.Edition);
        if (LinkText is not null) LinkText.Content = page;
        SetState(opened ? Waiting : NoApp);
        Panel?.SetVisible(true);
    }

    public void PaymentChecking(int check, int of)
    {
        if (!_watching) return;
        SetState(Checking, ("check", check), ("of", of));
    }

    public void PaymentNotSeenYet()
    {
        if (_watching) SetState(NotSeenYet);
    }

    /// <summary>Opens the page again (the player closed the browser, or it never opened).</summary>
    public void OpenPage()
    {
        if (Page.Length == 0) return;
        if (Game.Platform.OpenUrl(Page) != UrlOpenResult.Opened) SetState(NoApp);
    }

    public void CopyLink()
    {
        if (Page.Length == 0) return;
        Game.Platform.SetClipboard(Page);
        client.Toast?.Show(client.Texts["pay.link_copied"], 2f);
    }

    public void Close()
    {
        _watching = false;
        Panel?.SetVisible(false);
    }

    protected override void Update()
    {
        if (!_watching || client.Session.Wallet == _before) return;
        _watching = false;
        SetState(Received);
    }

    private void SetState(string key, params (string Name, object? Value)[] args)
    {
        if (StateText is not null) LocalText.Bind(StateText, key, args);
    }

    /// <summary>Builds the card, hidden, over <paramref name="sheet"/> (the shop screen). The
    /// component sits on a holder that stays active, so it is registered while the card is hidden.</summary>
    public static PaymentCard Build(Node sheet, ScreenServices client)
    {
        var holder = Ui.Box(sheet, "PaymentCardHost", sheet.Size);
        holder.Pivot = Vector2.Zero;
        holder.Position = Vector2.Zero;
        var panel = Ui.Box(holder, "PaymentCard", sheet.Size);
        panel.Pivot = Vector2.Zero;
        panel.Position = Vector2.Zero;
        Ui.Overlay(panel);
        var card = Ui.Panel(panel, "Card", new Vector2(920, 980), Theme.Panel, Theme.RadiusLarge, border: Theme.Gold);
        card.Anchor(0.5f, 0.5f);
        LocalText.Bind(ClientStyle.LineAt(card, "", Theme.HeadingSize, Theme.Gold, 50, bold: true, align: TextAnchor.MiddleCenter, name: "Title"), Title);
        var gateway = ClientStyle.LineAt(card, "", Theme.BodySize, Theme.TextMuted, 150, align: TextAnchor.MiddleCenter, name: "Gateway");
        var amount = ClientStyle.LineAt(card, "", 96, Theme.TextPrimary, 220, bold: true, align: TextAnchor.MiddleCenter, name: "Amount", height: 130);
        var state = ClientStyle.LineAt(card, "", Theme.BodySize, Theme.TextPrimary, 370, align: TextAnchor.MiddleCenter, name: "State", height: 110);
        state.Wrap = true;
        LocalText.Bind(state, Waiting);
        var link = ClientStyle.LineAt(card, "", Theme.SmallSize, Theme.TextMuted, 490, align: TextAnchor.MiddleCenter, name: "Link", height: 90);
        link.Wrap = true;
        link.RichText = false;
        var c = holder.AddComponent(new PaymentCard(client) { Panel = panel, GatewayText = gateway, AmountText = amount, StateText = state, LinkText = link });
        LocalText.Bind(ClientStyle.ButtonAt(card, "", new Vector2(390, 130), ButtonColors.Primary, c.OpenPage, 255, 680, "OpenPage"), "pay.open_page");
        LocalText.Bind(ClientStyle.ButtonAt(card, "", new Vector2(390, 130), ButtonColors.Secondary, c.CopyLink, 665, 680, "CopyLink"), "pay.copy_link");
        LocalText.Bind(ClientStyle.ButtonAt(card, "", new Vector2(400, 110), ButtonColors.Danger, c.Close, 460, 870, "ClosePayment"), "pay.close");
        panel.AddComponent(new BackKeyClose { CloseControl = card.Find("ClosePayment")!.Get<Button>() });
        panel.SetVisible(false);
        return c;
    }
}
