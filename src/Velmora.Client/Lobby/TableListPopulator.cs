using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// Fetches the tables once per lobby visit and builds, for every table, an item in the public
/// list, the two-player private list and the four-player private list. Tapping an item hands the
/// table's whole-rupee fee to the lobby. A failed request or an unreadable answer builds nothing.
/// </summary>
public sealed class TableListPopulator : Component
{
    public const string LogLabel = "TableListPopulator";
    public const string TablesPath = "/api/admin/tableData";

    public Node tableTemplate = null!;
    public Node privateTable = null!;
    public Node contentParent = null!;
    public Node contentParent_PT2 = null!;
    public Node contentParent_PT4 = null!;

    protected override void Start() => StartRoutine(FetchTables());

    private IEnumerator FetchTables()
    {
        if (Game.Rest() is not { } rest) yield break;
        using var request = rest.Tables(TablesPath);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Info(LogLabel, "Failed to fetch data: " + request.Error);
            yield break;
        }
        Game.Log.Info(LogLabel, "table data : " + SafeLogText.Body(request.Text));
        if (!JsonMapper.TryFromJson<TablesResponse>(request.Text, out var response, out var error) || response is null)
        {
            Game.Log.Warn(LogLabel, "table list not readable: " + error);
            yield break;
        }
        foreach (var table in response.tables)
        {
            if (table is not null) Build(table);
        }
    }

    private void Build(TableData table)
    {
        int eFee = TableItemTexts.EntryFeeRupees(table.entryFee);
        var edition = Game.Edition();
        var item = Node.Instantiate(tableTemplate, contentParent);
        var item2 = Node.Instantiate(privateTable, contentParent_PT2);
        var item4 = Node.Instantiate(privateTable, contentParent_PT4);
        item.SetActive(true);
        item2.SetActive(true);
        item4.SetActive(true);

        SetLabel(item.GetChild(0).GetChild(0), TableItemTexts.OnlinePlayers(TableItemTexts.OnlineCount(table.onlinePlayers)));
        SetLabel(item.GetChild(1).GetChild(0), TableItemTexts.Prize(table.prizePool, edition));
        SetLabel(item.GetChild(2).GetChild(0), TableItemTexts.Fee(table.entryFee, edition));

        SetLabel(item2.GetChild(0).GetChild(0), TableItemTexts.Prize(table.prizePool, edition));
        SetLabel(item2.GetChild(1).GetChild(0), TableItemTexts.Fee(table.entryFee, edition));

        SetLabel(item4.GetChild(0).GetChild(0), TableItemTexts.FourPlayerPrize(table.prizePool, edition));
        SetLabel(item4.GetChild(1).GetChild(0), TableItemTexts.Fee(table.entryFee, edition));

        item.GetChild(2).GetComponent<Button>()?.onClick.AddListener(() => ClientObjects.InScene<LobbyUI>(Game)?.OnPublicTableTapped(eFee));
        item2.GetChild(1).GetComponent<Button>()?.onClick.AddListener(() => ClientObjects.InScene<LobbyUI>(Game)?.OnPrivateRoomPlayer(eFee, 2));
        item4.GetChild(1).GetComponent<Button>()?.onClick.AddListener(() => ClientObjects.InScene<LobbyUI>(Game)?.OnPrivateRoomPlayer(eFee, 4));
    }

    private static void SetLabel(Node node, string text)
    {
        var label = node.GetComponent<Text>();
        if (label is not null) label.text = text;
    }
}
