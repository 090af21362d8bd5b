using System.Numerics;
using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// Fetches the tables when the lobby opens and builds, for every table, an item in the public
/// list, the two-player private list and the four-player private list. Tapping an item hands the
/// table's whole-rupee fee to the lobby. A failed request or an unreadable answer puts a
/// "Couldn't load tables. Retry" row in each list; that row, the lobby's refresh button and a tab
/// switch fetch again (<see cref="Reload"/>) until the tables are there. A change of language
/// builds the lists again from the tables already fetched.
/// </summary>
public sealed class TableListPopulator(ScreenServices client) : Component
{
    public const string LogLabel = "TableListPopulator";
    public const string TablesPath = "/api/admin/tableData";
    /// <summary>The catalogue key of the retry row's text.</summary>
    public const string FailedText = "lobby.tables_failed";
    public const string RetryRowName = "TablesRetry";

    public Node TableTemplate = null!;
    public Node PrivateTable = null!;
    public Node ContentParent = null!;
    public Node ContentParentPT2 = null!;
    public Node ContentParentPT4 = null!;

    private bool _loaded;
    private bool _loading;
    private TablesResponse? _shown;
    private bool _retryShown;
    private TextCatalogues? _texts;

    protected override void Start()
    {
        _texts = client.Texts;
        _texts.Changed += ShowAgain;
        Reload();
    }

    protected override void OnDestroy()
    {
        if (_texts is not null) _texts.Changed -= ShowAgain;
    }

    private void ShowAgain()
    {
        if (_shown is { } tables) Show(tables);
        else if (_retryShown) ShowRetry();
    }

    // A fetch cut off with the lobby (its routine ends with it) must not block the next one.
    protected override void OnDisable() => _loading = false;

    /// <summary>Fetches the tables unless they are shown already or on their way.</summary>
    public void Reload()
    {
        if (_loaded || _loading || !Node.ActiveInHierarchy) return;
        _loading = true;
        StartRoutine(FetchTables());
    }

    private IEnumerator FetchTables()
    {
        using var request = client.Rest.Tables(TablesPath);
        yield return request.Send(Game);
        _loading = false;
        if (!request.IsSuccess)
        {
            Game.Log.Info(LogLabel, "Failed to fetch data: " + request.Error);
            ShowRetry();
            yield break;
        }
        Game.Log.Info(LogLabel, "table data : " + SafeLogText.Body(request.Text));
        if (!JsonMapper.TryFromJson<TablesResponse>(request.Text, out var response, out var error) || response is null)
        {
            Game.Log.Warn(LogLabel, "table list not readable: " + error);
            ShowRetry();
            yield break;
        }
        _loaded = true;
        Show(response);
    }

    private void Show(TablesResponse response)
    {
        _shown = response;
        _retryShown = false;
        foreach (var list in Lists) list.DestroyChildren();
        // A backend that names the private rooms' stake plays every room for it, whatever the
        // table: one item per list then shows what a room really costs and pays.
        var roomStake = response.PrivateRoomStake is { } named ? TableItemTexts.RoomStake(named) : (Paise?)null;
        foreach (var table in response.Tables)
        {
            if (table is not null) Build(table, privateItems: roomStake is null);
        }
        if (roomStake is { } stake)
        {
            BuildPrivateRoom(ContentParentPT2, stake, 2);
            BuildPrivateRoom(ContentParentPT4, stake, 4);
        }
    }

    private Node[] Lists => [ContentParent, ContentParentPT2, ContentParentPT4];

    /// <summary>Replaces whatever the lists hold with one row that says the tables did not come and fetches again when tapped.</summary>
    private void ShowRetry()
    {
        _retryShown = true;
        foreach (var list in Lists)
        {
            list.DestroyChildren();
            var row = ClientStyle.Button(list, client.Texts[FailedText], new Vector2(1000, 170), ButtonColors.Secondary, Reload, RetryRowName);
            if (row.GetInChildren<Text>() is { } label) label.Wrap = true;
        }
    }

    private void Build(TableData table, bool privateItems)
    {
        int eFee = TableItemTexts.EntryFeeRupees(table.EntryFee);
        var edition = client.Config.Edition;
        var texts = client.Texts;
        var item = Node.Instantiate(TableTemplate, ContentParent);
        item.SetVisible(true);

        int online = TableItemTexts.OnlineCount(table.OnlinePlayers);
        SetLabel(item.GetChild(0).GetChild(0), TableItemTexts.OnlinePlayers(online, texts));
        ShowCount(item, online > 0);
        SetLabel(item.GetChild(1).GetChild(0), TableItemTexts.Headline(table.EntryFee, table.PrizePool, edition, texts));
        SetLabel(item.GetChild(2).GetChild(0), texts[TableItemTexts.Play]);
        item.GetChild(2).Get<Button>()?.OnClick.AddListener(() => ClientObjects.InScene<LobbyUI>(Game)?.OnPublicTableTapped(eFee));
        if (!privateItems) return;

        var item2 = Node.Instantiate(PrivateTable, ContentParentPT2);
        var item4 = Node.Instantiate(PrivateTable, ContentParentPT4);
        item2.SetVisible(true);
        item4.SetVisible(true);

        SetLabel(item2.GetChild(0).GetChild(0), TableItemTexts.Headline(table.EntryFee, table.PrizePool, edition, texts));
        SetLabel(item2.GetChild(1).GetChild(0), texts[TableItemTexts.Enter]);
        foreach (var room in new[] { item2, item4 })
            if (room.GetChild(0).FindDeep("Caption")?.Get<Text>() is { } caption) caption.Content = texts["lobby.private_room"];

        SetLabel(item4.GetChild(0).GetChild(0), TableItemTexts.Headline(table.EntryFee, TableItemTexts.FourPlayerPool(table.PrizePool), edition, texts));
        SetLabel(item4.GetChild(1).GetChild(0), texts[TableItemTexts.Enter]);

        item2.GetChild(1).Get<Button>()?.OnClick.AddListener(() => ClientObjects.InScene<LobbyUI>(Game)?.OnPrivateRoomPlayer(eFee, 2));
        item4.GetChild(1).Get<Button>()?.OnClick.AddListener(() => ClientObjects.InScene<LobbyUI>(Game)?.OnPrivateRoomPlayer(eFee, 4));
    }

    /// <summary>The one private-room item of a list: the room's stake, and its prize or "Friendly".</summary>
    private void BuildPrivateRoom(Node parent, Paise stake, int players)
    {
        var edition = client.Config.Edition;
        var texts = client.Texts;
        var item = Node.Instantiate(PrivateTable, parent);
        item.SetVisible(true);
        var prize = item.GetChild(0);
        SetLabel(prize.GetChild(0), TableItemTexts.RoomPrize(stake, players, edition, texts));
        if (prize.FindDeep("Caption")?.Get<Text>() is { } caption) caption.Content = TableItemTexts.RoomCaption(stake, players, texts);
        SetLabel(item.GetChild(1).GetChild(0), TableItemTexts.RoomFee(stake, edition, texts));
        int rupees = TableItemTexts.EntryFeeRupees(stake.Rupees);
        item.GetChild(1).Get<Button>()?.OnClick.AddListener(() => ClientObjects.InScene<LobbyUI>(Game)?.OnPrivateRoomPlayer(rupees, players));

        // One item leaves the list mostly empty: say how a private room works under it.
        var hint = parent.CreateChild("RoomHint");
        hint.Size = new Vector2(1000, 170);
        var text = Ui.Label(hint, TableItemTexts.RoomHint(stake, players, edition, texts), Theme.SmallSize, Theme.TextMuted, TextAnchor.UpperLeft, new Vector2(940, 160), name: "Text");
        text.RichText = false;
        HowItWorks.Build(parent, "RoomSteps", new Vector2(1000, 190), null,
            new HowItWorksStep(p => p.Plus(56), Theme.GreenDark, "look.room.create"),
            new HowItWorksStep(p => p.Share(56), Theme.BlueDark, "look.room.share"),
            new HowItWorksStep(p => p.DieFace(56, 5), Theme.PurpleDark, "look.room.play"));
    }

    /// <summary>The online count shows only above 0; without it the headline takes the card's middle.</summary>
    private static void ShowCount(Node item, bool shown)
    {
        item.GetChild(0).SetVisible(shown);
        var headline = item.GetChild(1);
        headline.Position = new System.Numerics.Vector2(headline.Position.X, item.LocalRect.Center.Y + (shown ? -24 : 0));
    }

    private static void SetLabel(Node node, string text)
    {
        var label = node.Get<Text>();
        if (label is not null) label.Content = text;
    }
}
