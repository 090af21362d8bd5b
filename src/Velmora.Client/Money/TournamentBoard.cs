using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// One tournament's screen: its time left, rules, prize table and leaderboard (the top rows with the player's own
/// row pinned under them), asked for again every 10 seconds while it is open; "Play match" while it is being played
/// and the player has matches left, and his result once it is completed.
/// </summary>
public sealed class TournamentBoard(ScreenServices client) : Component
{
    public const string Label = "TournamentBoard";
    public const int TopRows = 50;
    public const float RefreshSeconds = 10f;

    public Text? NameTxt { get; init; }
    public Text? Countdown { get; init; }
    public Text? Pool { get; init; }
    public Text? Rules { get; init; }
    public Text? Prizes { get; init; }
    public Text? Result { get; init; }
    public Text? OwnRow { get; init; }
    public Text? Dates { get; init; }
    public Node? Rows { get; init; }
    /// <summary>How far the tournament's time has run: the track and its gold fill, over the result's place.</summary>
    public Node? TimeBar { get; init; }
    public Node? TimeFill { get; init; }
    public Button? PlayButton { get; init; }
    /// <summary>The leaderboard row template (rank, name, points, prize labels).</summary>
    public Node? RowTemplate { get; init; }

    /// <summary>The device's time at the first frame; the engine's real clock moves it on from there.</summary>
    public Func<DateTimeOffset> DeviceNow = () => DateTimeOffset.UtcNow;

    public string TournamentId { get; private set; } = "";
    public TournamentView? View { get; private set; }
    public IReadOnlyList<LeaderboardRow> Board { get; private set; } = [];

    private DateTimeOffset _startedAt;
    private double _startedClock = -1;
    private float _sinceRefresh, _sinceTick;

    protected override void OnFirstActive()
    {
        if (PlayButton is not null) PlayButton.OnClick.AddListener(Play);
    }

    /// <summary>The screen made again in the language now chosen.</summary>
    public void LanguageChanged()
    {
        Fill();
        FillBoard();
    }

    /// <summary>Opens the screen on tournament <paramref name="id"/> and asks for it.</summary>
    public void Open(string id)
    {
        if (TournamentId != id)
        {
            View = null;
            Board = [];
            Fill();
        }
        TournamentId = id ?? "";
        Node.SetVisible(true);
        Refresh();
    }

    /// <summary>Asks for the detail and the leaderboard again.</summary>
    public void Refresh()
    {
        _sinceRefresh = 0f;
        if (TournamentId.Length == 0) return;
        var apis = client.Rest;
        StartRoutine(apis.GetTournament(TournamentId, Show));
        StartRoutine(apis.GetLeaderboard(TournamentId, 0, TopRows, ShowBoard));
    }

    public void Show(TournamentView view)
    {
        if (view._id != TournamentId) return;
        View = view;
        // A player who has seen his tournament being played needs no word from the lobby that it has started.
        if (view is { Status: "ongoing", Rank: not null }) Game.Settings.SetInt(TournamentNews.StartedKey + view._id, 1);
        Fill();
    }

    public void ShowBoard(List<LeaderboardRow> rows)
    {
        Board = rows;
        FillBoard();
    }

    /// <summary>Now, as the count-down counts it.</summary>
    public DateTimeOffset Now()
    {
        if (_startedClock < 0)
        {
            _startedAt = DeviceNow();
            _startedClock = Game.Clock.RealTime;
        }
        return _startedAt + TimeSpan.FromSeconds(Game.Clock.RealTime - _startedClock);
    }

    protected override void Update()
    {
        var dt = Game.Clock.RealDeltaTime;
        _sinceTick += dt;
        _sinceRefresh += dt;
        if (_sinceRefresh >= RefreshSeconds) Refresh();
        if (_sinceTick >= 1f)
        {
            _sinceTick = 0f;
            if (View is { } v && Countdown is not null) Countdown.Content = TournamentTexts.Countdown(client.Texts, v.StartDate, v.EndDate, v.Status, Now());
            ShowElapsed();
        }
    }

    /// <summary>Whether Play match is offered: the tournament is being played, the player has entered it and has matches left.</summary>
    public static bool CanPlay(TournamentView v) => v.Status == "ongoing" && v.Rank is not null && v.MatchesPlayed < v.MatchCap;

    private void Play()
    {
        if (View is not { } v || !CanPlay(v)) return;
        if (client.Screens.Lobby is not { } lobby)
        {
            Game.Log.Warn(Label, "no lobby to search from");
            return;
        }
        Node.SetVisible(false);
        // The match's banner names it; the search and the result ask for this one.
        client.Session.TournamentName = v.Name;
        client.Session.TournamentId = v._id;
        client.Session.ReopenTournament = v._id;
        lobby.StartTournamentMatch(v._id, v.Name, v.TableSize);
    }

    private void Fill()
    {
        var v = View;
        var edition = client.Config.Edition;
        var texts = client.Texts;
        if (NameTxt is not null) NameTxt.Content = v?.Name ?? "";
        if (Countdown is not null) Countdown.Content = v is null ? "" : TournamentTexts.Countdown(texts, v.StartDate, v.EndDate, v.Status, Now());
        if (Pool is not null)
        {
            Pool.Content = v is null ? "" : texts.Format(v.Guaranteed ? "tournament.pool" : "tournament.pool_up_to_line",
                ("prize", TournamentTexts.Prize(v.PrizePool, edition)), ("entry", TournamentTexts.EntryFee(texts, v.EntryFee, edition)),
                ("joined", v.PlayersJoined), ("max", v.MaxPlayers));
        }
        if (Rules is not null) Rules.Content = v is null ? "" : TournamentTexts.Rules(texts, v.TableSize, v.MatchCap, v.PointsTable);
        if (Prizes is not null)
        {
            Prizes.Content = v is null ? "" : string.Join("    ", v.PrizeTable.Select(p => TournamentTexts.PrizeBand(texts, p.From, p.To, p.Amount, edition)));
        }
        if (Result is not null)
        {
            Result.Content = v is { Status: "completed" } ? TournamentTexts.Result(texts, v.Cancelled, v.Rank, v.Prize, edition) : "";
        }
        bool running = v is not null && v.Status != "completed";
        TimeBar?.SetVisible(running);
        if (Dates is not null) Dates.Content = running ? TournamentTexts.Dates(texts, v!.StartDate, v.EndDate) : "";
        ShowElapsed();
        if (OwnRow is not null)
        {
            OwnRow.Content = v?.Rank is { } r
                ? texts.Format("tournament.own_row", ("rank", TournamentTexts.Ordinal(texts, r)), ("points", TournamentTexts.Points(texts, v.Points)),
                    ("played", v.MatchesPlayed), ("cap", v.MatchCap))
                : v is null ? "" : texts["tournament.not_joined"];
        }
        if (PlayButton is not null)
        {
            PlayButton.Node.SetVisible(v is { Status: "ongoing", Rank: not null });
            PlayButton.Interactable = v is not null && CanPlay(v);
            if (PlayButton.GetInChildren<Text>(includeInactive: true) is { } label && v is not null)
                label.Content = TournamentTexts.PlayButton(texts, v.MatchesPlayed, v.MatchCap);
        }
    }

    private void ShowElapsed()
    {
        if (View is not { } v || TimeBar is null || TimeFill is null) return;
        float done = TournamentTexts.Elapsed(v.StartDate, v.EndDate, Now());
        // The fill never narrower than its own rounded ends.
        TimeFill.SetVisible(done > 0f);
        TimeFill.Size = new Vector2(Math.Max(TimeBar.Size.Y, TimeBar.Size.X * done), TimeBar.Size.Y);
    }

    private void FillBoard()
    {
        if (Rows is null || RowTemplate is null) return;
        Rows.DestroyChildren();
        var me = client.Session.PlayerId;
        var edition = client.Config.Edition;
        foreach (var row in Board)
        {
            var node = Node.Instantiate(RowTemplate, Rows);
            node.Name = "Row_" + row.Rank + "_" + row.PlayerId;
            node.SetVisible(true);
            var texts = node.GetAllInChildren<Text>();
            if (texts.Count < 4) continue;
            texts[0].Content = TournamentTexts.Ordinal(client.Texts, row.Rank);
            texts[1].Content = row.PlayerId == me ? client.Texts.Format("tournament.you", ("name", row.PlayerName)) : row.PlayerName;
            texts[2].Content = TournamentTexts.Points(client.Texts, row.Points);
            texts[3].Content = row.Prize is { } p && p > 0 ? Session.Paise.OfRupees(p).Amount(edition) : "";
            if (row.PlayerId == me && node.Get<Image>() is { } image) image.Color = Theme.Gold.WithAlpha(0.35f);
        }
        if (Board.Count == 0)
        {
            Ui.Label(Rows, client.Texts["tournament.no_one"], Theme.BodySize, Theme.TextMuted, TextAnchor.MiddleCenter, new Vector2(Rows.Size.X, 120), name: "Empty");
        }
    }
}
