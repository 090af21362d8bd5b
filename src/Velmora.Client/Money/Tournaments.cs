using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The tournaments panel: the last list the backend sent, shown one status at a time ("ongoing"
/// first), one tile per tournament; joining checks the one-tournament rule and the wallet first,
/// and says on screen which one refused.
/// </summary>
public sealed class Tournaments(ScreenServices client) : Component, ITournamentScreen
{
    public const string Label = "Tournaments";

    public Node? TournamentTemplate { get; init; }
    public Node? ParentContainer { get; init; }
    public List<TournamentDetail> TournamentDetails { get; private set; } = new();
    public string CurrentFilter { get; private set; } = TournamentTexts.DefaultFilter;

    /// <summary>Told the filter each time the list is drawn, so the filter buttons mark the one shown.</summary>
    public Action<string>? OnFilterShown { get; init; }

    /// <summary>Opens one tournament's screen (a tile's Details button).</summary>
    public Action<string>? OnDetails;

    /// <summary>The device's time when the list arrived; the engine's real clock moves the count-downs on from there.</summary>
    public Func<DateTimeOffset> DeviceNow = () => DateTimeOffset.UtcNow;
    private DateTimeOffset _listTime;
    private double _listClock;
    private float _sinceTick;
    private readonly List<TournamentTile> _tiles = [];

    protected override void OnFirstActive()
    {
        client.Screens.Tournaments = this;
    }

    protected override void OnDestroy()
    {
        if (client.Screens.Tournaments == this) client.Screens.Tournaments = null;
    }

    private bool _keepFilter;

    /// <summary>Asks for the list again (the lobby's tournaments button); it is shown from "ongoing".</summary>
    public void Fetch()
    {
        _keepFilter = false;
        StartRoutine(client.Rest.GetTournamentData());
    }

    /// <summary>Asks for the list again after a change made here (a join moves the counts), staying on the filter shown.</summary>
    public void Refresh()
    {
        var apis = client.Rest;
        _keepFilter = true;
        StartRoutine(apis.GetTournamentData());
    }

    public void UpdateData(TournamentDetail[] details)
    {
        TournamentDetails = [.. details ?? []];
        _listTime = DeviceNow();
        _listClock = Game.Clock.RealTime;
        var filter = _keepFilter ? CurrentFilter : TournamentTexts.DefaultFilter;
        _keepFilter = false;
        OnFilter(filter);
    }

    public void OnFilter(string filter)
    {
        CurrentFilter = filter ?? "";
        OnFilterShown?.Invoke(CurrentFilter);
        if (ParentContainer is null || TournamentTemplate is null) return;
        ParentContainer.DestroyChildren();
        _tiles.Clear();
        int shown = 0;
        foreach (var detail in TournamentDetails)
        {
            if (detail.Status != CurrentFilter) continue;
            shown++;
            var node = Node.Instantiate(TournamentTemplate, ParentContainer);
            node.Name = "Tournament_" + detail._id;
            node.SetVisible(true);
            var tile = node.Get<TournamentTile>();
            if (tile is null) continue;
            tile.Display(detail);
            tile.Tick(Now());
            _tiles.Add(tile);
            if (tile.DetailsButton is { } details)
            {
                var shownId = detail._id;
                details.OnClick.RemoveAllListeners();
                details.OnClick.AddListener(() => OnDetails?.Invoke(shownId));
            }
            if (!string.IsNullOrEmpty(detail._id) && detail._id == client.Session.TournamentId) tile.MarkJoined();
            if (tile.JoinButton is { } button)
            {
                var id = detail._id;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => JoinTournament(id));
            }
        }
        if (shown == 0) ShowEmpty();
    }

    /// <summary>Now, as the count-downs count it.</summary>
    public DateTimeOffset Now()
    {
        if (_listTime == default)
        {
            _listTime = DeviceNow();
            _listClock = Game.Clock.RealTime;
        }
        return _listTime + TimeSpan.FromSeconds(Game.Clock.RealTime - _listClock);
    }

    protected override void Update()
    {
        _sinceTick += Game.Clock.RealDeltaTime;
        if (_sinceTick < 1f) return;
        _sinceTick = 0f;
        var now = Now();
        foreach (var tile in _tiles) if (ClientObjects.IsLive(tile)) tile.Tick(now);
    }

    /// <summary>Says so when the filter has nothing, instead of an empty sheet.</summary>
    private void ShowEmpty()
    {
        var label = Ui.Label(ParentContainer!, client.Texts[EmptyText(CurrentFilter)], Theme.BodySize, Theme.TextMuted,
            TextAnchor.MiddleCenter, new System.Numerics.Vector2(ParentContainer!.Size.X, 260), name: "Empty");
        label.Wrap = true;
    }

    /// <summary>The catalogue key of an empty list's words.</summary>
    public static string EmptyText(string filter) => filter switch
    {
        "ongoing" => "tournament.empty.ongoing",
        "upcoming" => "tournament.empty.upcoming",
        "completed" => "tournament.empty.completed",
        _ => "tournament.empty.other",
    };

    public void JoinTournament(string id)
    {
        var detail = TournamentDetails.FirstOrDefault(t => t._id == id);
        if (detail is null)
        {
            Game.Log.Warn(Label, "no tournament " + id);
            return;
        }
        // The one-tournament rule first: a player already in one is told that, not that his wallet is short.
        if (!string.IsNullOrEmpty(client.Session.TournamentId))
        {
            Game.Log.Info(Label, "Already joined a tournament: " + client.Session.TournamentId);
            client.Toast?.Show(client.Texts[TournamentTexts.AlreadyJoined], 3);
            return;
        }
        if (!WalletRule.Covers(client.Session.Wallet, detail.EntryFee))
        {
            client.Toast?.Show(client.Texts["server.insufficient_for_tournament"], 3);
            return;
        }
        StartRoutine(client.Rest.JoinTournament(id));
    }

    public void JoinedTournament() => OnFilter(CurrentFilter);
}
