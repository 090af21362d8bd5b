using Velmora.Client.Backend;
using Velmora.Client.Session;
using System.Numerics;
using Velmora.Client.Money;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The lobby's wallet and content screens and the row of buttons that opens them. The lobby
/// builds them once with its scene: <c>MoneyScreens.Build(root, client)</c>.
/// </summary>
public sealed class MoneyScreens
{
    public const string MenuName = "MoneyMenu";

    public Node Root { get; private init; } = null!;
    /// <summary>What the menu row reads (the edition) and its grant entry is handed.</summary>
    private ScreenServices Client { get; init; } = null!;
    public Node PaymentLoader { get; private init; } = null!;
    public Shop Shop { get; private init; } = null!;
    public Withdrawal Withdrawal { get; private init; } = null!;
    public Tournaments Tournaments { get; private init; } = null!;
    public TournamentBoard TournamentBoard { get; private init; } = null!;
    public NoticeManager Notice { get; private init; } = null!;
    public DailyTaskScript Tasks { get; private init; } = null!;
    public ReferralListPopulator Referrals { get; private init; } = null!;
    public Spinner Spinner { get; private init; } = null!;
    public MatchMakingPanel Matchmaking { get; private init; } = null!;
    public MatchmakingAnimation MatchmakingAnimation { get; private init; } = null!;

    /// <summary>Builds the menu row (its centre at <paramref name="menuY"/>) and every screen, all hidden but the menu.</summary>
    public static MoneyScreens Build(Node root, ScreenServices client, float menuY = 1545, IReadOnlyList<Sprite>? avatars = null, Action? stopSearching = null)
    {
        int first = root.Children.Count;
        var loader = PaymentLoaderPanel(root);
        var (panel, animation) = MatchmakingScreen.Build(root, client, avatars ?? [], stopSearching);
        var screens = new MoneyScreens
        {
            Root = root,
            Client = client,
            PaymentLoader = loader,
            Shop = ShopScreen.Build(root, client, loader),
            Withdrawal = WithdrawalScreen.Build(root, client),
            Tournaments = TournamentsScreen.Build(root, client),
            TournamentBoard = TournamentBoardScreen.Build(root, client),
            Notice = NoticeScreen.Build(root, client),
            Tasks = TasksScreen.Build(root, client),
            Referrals = ReferralsScreen.Build(root, client),
            Spinner = SpinScreen.Build(root, client),
            Matchmaking = panel,
            MatchmakingAnimation = animation,
        };
        screens.Tournaments.OnDetails = screens.TournamentBoard.Open;
        // Inviting from the referral screen uses the lobby's share panel with the player's code.
        screens.Referrals.OnInvite = code => ShareManager.ShareText(root.Game!, ShareTexts.Referral(client.Config.LandingPageUrl, code, client.Texts));
        // The menu row belongs to the lobby page: every screen it opens draws over it, and the
        // payment loader over all of them.
        screens.BuildMenu(menuY).SetSiblingIndex(first);
        loader.SetSiblingIndex(root.Children.Count - 1);
        return screens;
    }

    /// <summary>Shows one screen; the tournaments screen asks for the list again each time.</summary>
    public void Open(string name)
    {
        Root.Find(name)?.SetVisible(true);
        if (name == TournamentsScreen.Name) Tournaments.Fetch();
    }

    /// <summary>The daily coin grant in the menu row; null when the backend is a money backend.</summary>
    public DailyGrant? DailyGrant { get; private set; }

    /// <summary>The entry that replaces Add Cash and Withdraw for a coin backend.</summary>
    public const string DailyGrantName = "DailyCoins";

    private Node BuildMenu(float y)
    {
        var bar = Ui.Panel(Root, MenuName, new Vector2(1040, 170), ClientStyle.CardColor, Theme.RadiusLarge);
        bar.Anchor(0.5f, 0f, 0, y);
        // A coin backend has nothing to pay in or out: its two first places hold the daily grant.
        bool coins = Client.Config.Edition == Edition.Coins;
        var painter = Painter.Of(Root);
        var money = new (string Key, string Screen, ButtonColors Colors, Func<Color, Sprite> Icon)[]
        {
            ("lobby.menu_add_cash", ShopScreen.Name, ButtonColors.Success, c => painter.Plus(64, c)),
            ("lobby.menu_withdraw", WithdrawalScreen.Name, ButtonColors.Primary, c => painter.Arrow(64, PainterDirection.Down, c)),
        };
        (string Key, string Screen, ButtonColors Colors, Func<Color, Sprite> Icon)[] content =
        [
            ("lobby.menu_tourney", TournamentsScreen.Name, ButtonColors.Info, c => painter.Trophy(64, c)),
            ("lobby.menu_tasks", TasksScreen.Name, ButtonColors.Secondary, c => painter.Check(64, c)),
            ("lobby.menu_refer", ReferralsScreen.Name, ButtonColors.Secondary, c => painter.Person(64, c)),
            ("lobby.menu_spin", SpinScreen.Name, ButtonColors.Danger, c => painter.Star(64, color: c)),
            ("lobby.menu_notice", NoticeScreen.Name, ButtonColors.Info, c => painter.Info(64, c)),
        ];
        // Coin play pays no referral shares: no Refer entry there.
        if (coins) content = [.. content.Where(c => c.Screen != ReferralsScreen.Name)];
        var items = coins ? content : [.. money, .. content];
        int first = coins ? 2 : 0;
        int places = first + items.Length;
        float w = 138, gap = (1040 - 24 - places * w) / (places - 1);
        float X(int place) => 12 + w / 2 + place * (w + gap);
        if (coins) DailyGrant = DailyGrantEntry(bar, Client, new Vector2(2 * w + gap, 136), (X(0) + X(1)) / 2);
        for (int i = 0; i < items.Length; i++)
        {
            var (key, screen, colors, icon) = items[i];
            var b = MenuEntry(bar, key, new Vector2(w, 136), colors, icon, () => Open(screen), "Open" + screen);
            b.Node.Anchor(0f, 0.5f, X(first + i), 0);
            b.Node.AddComponent(new ZoomEffect());
        }
        return bar;
    }

    /// <summary>
    /// One entry of the menu row: a round coloured badge with its glyph over a short white caption, on the bar itself
    /// rather than on a raised button face, so that the row reads as one menu and not as more buttons like the tables'.
    /// Its caption is the catalogue text of <paramref name="key"/>.
    /// </summary>
    private static Button MenuEntry(Node bar, string key, Vector2 size, ButtonColors colors, Func<Color, Sprite> icon, Action open, string name)
    {
        var node = Ui.Box(bar, name, size);
        var face = node.AddComponent(new Image { Sprite = Painter.Of(node).RoundedRect(28), Type = ImageType.Sliced, Color = new Color(0xFF, 0xFF, 0xFF, 0x0C) });
        var c = Theme.Colors(colors);
        var badge = Ui.Icon(node, Painter.Of(node).Circle(84, Color.White), 80, c.Top, "Badge");
        badge.Node.Position = new Vector2(0, -20);
        badge.RaycastTarget = false;
        var glyph = Ui.Icon(badge.Node, icon(c.Label), 46, name: "Glyph");
        glyph.RaycastTarget = false;
        var caption = LocalText.Bind(Ui.Label(node, "", 26, Theme.TextPrimary, box: new Vector2(size.X - 8, 40), bold: true, name: "Text"), key);
        caption.Node.Position = new Vector2(0, 44);
        caption.Wrap = false;
        var b = node.AddComponent(new Button { TargetGraphic = face, AlsoTinted = { caption } });
        b.OnClick.AddListener(open);
        node.AddComponent(new ZoomEffect());
        return b;
    }

    /// <summary>The daily grant: a coin over "Collect 200 coins" and the time until the next one.</summary>
    private static DailyGrant DailyGrantEntry(Node bar, ScreenServices client, Vector2 size, float x)
    {
        var colors = ButtonColors.Success;
        var b = Ui.Button(bar, client.Texts[DailyGrantTexts.Unknown], size, colors, null, DailyGrantName);
        b.Node.Anchor(0f, 0.5f, x, 0);
        var title = b.Node.Find("Text")!.Get<Text>()!;
        title.Node.Size = new Vector2(size.X - 16, 36);
        title.Node.Position = new Vector2(0, 12);
        title.FontSize = 28;
        title.ResizeTextMinSize = 20;
        var status = Ui.Label(b.Node, "", 24, colors.Label, box: new Vector2(size.X - 16, 30), name: "Status");
        status.Node.Position = new Vector2(0, 44);
        status.Wrap = false;
        var coin = Ui.Icon(b.Node, CoinArt.Coin(Painter.Of(b.Node)), 50, name: "Glyph");
        coin.Node.Position = new Vector2(0, -34);
        coin.RaycastTarget = false;
        b.Node.AddComponent(new ZoomEffect());
        var grant = b.Node.AddComponent(new DailyGrant(client) { TitleText = title, StatusText = status });
        LanguageFollower.On(b.Node, grant.LanguageChanged);
        b.OnClick.AddListener(grant.Collect);
        return grant;
    }

    private static Node PaymentLoaderPanel(Node root)
    {
        var panel = Ui.Box(root, "PaymentLoader", root.Size);
        panel.Pivot = Vector2.Zero;
        panel.Position = Vector2.Zero;
        Ui.Overlay(panel);
        var card = Ui.Panel(panel, "Card", new Vector2(640, 360), Theme.Panel, Theme.RadiusLarge, border: Theme.Gold);
        card.Anchor(0.5f, 0.5f);
        var ring = Ui.Icon(card, Painter.Of(card).RingSector(130, 16, 0, 270, Theme.Gold), 130, name: "Spinner");
        ring.Node.Anchor(0.5f, 0f, 0, 120);
        ring.Node.AddComponent(new Spin());
        LocalText.Bind(ClientStyle.LineAt(card, "", Theme.BodySize, Theme.TextPrimary, 230, align: TextAnchor.MiddleCenter), "pay.creating");
        panel.SetVisible(false);
        return panel;
    }

    /// <summary>Turns the loader's ring, shown at the decoration rate.</summary>
    private sealed class Spin : Component
    {
        private float _turned;
        private StepTimer _steps;

        protected override void Update()
        {
            var clock = Game.Clock;
            _turned -= 360f * clock.RealDeltaTime;
            if (!_steps.Due(clock.RealTime, StepTimer.Motion)) return;
            Node.Rotation += _turned;
            _turned = 0;
        }
    }
}
