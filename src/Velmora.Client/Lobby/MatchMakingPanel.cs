using Velmora.Client.Backend;
using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Lobby;

/// <summary>
/// The matchmaking panel's count-down: 60 seconds of real time (unaffected by the game's time
/// scale) from each showing, with the loading ring spinning. When it runs out the panel hides
/// and the search ends for real: the quit message goes out, the search animation stops and the
/// connection is dropped, so a match found afterwards cannot pull the player into a game.
/// </summary>
public sealed class MatchMakingPanel(ScreenServices client) : Component
{
    public const string Label = "MatchMaking";

    public float DefaultTime { get; init; } = 60f;
    public float TimeRemaining { get; private set; }
    public Text? CountdownText { get; init; }
    public Loading? Loading { get; init; }
    /// <summary>Tells the game server the player gives up the search.</summary>
    public Action? QuitGame;
    /// <summary>Stops the search as the panel's close button does (animation and connection).</summary>
    public Action? StopSearching;
    /// <summary>What the search is for, and the player's own avatar in the middle.</summary>
    public Text? StakeText { get; init; }
    public Text? PlayersText { get; init; }
    public Text? PrizeText { get; init; }
    public Image? OwnAvatar { get; init; }
    public IReadOnlyList<Sprite> Avatars { get; init; } = [];
    /// <summary>The table's seats (the first is the player's), one shown per seat of the room.</summary>
    public Node[] Seats { get; init; } = [];
    public Image? SeatAvatar { get; init; }

    /// <summary>The commission the reference game server keeps from a staked match's pot.</summary>
    public const decimal CommissionPercent = 10m;

    /// <summary>What the winner is paid: players times the stake less the commission, rounded down
    /// to the paisa, as the game server pays it.</summary>
    public static Paise Prize(int players, Paise stake) =>
        new((long)decimal.Floor(players * stake.Value * (100m - CommissionPercent) / 100m));

    /// <summary>Fills the panel for a search at <paramref name="stake"/> rupees in the roster's room size.</summary>
    public void Describe(int stake)
    {
        var session = client.Session;
        int players = session.Roster.RoomLength;
        var amount = Paise.FromRupees(stake);
        // The practice table has no fee and pays nothing: it says so rather than "₹0".
        bool practice = stake == 0;
        var edition = client.Config.Edition;
        Show(StakeText, practice ? null : amount.Amount(edition), "search.free");
        if (PlayersText is not null) PlayersText.Content = players.ToString(CultureInfo.InvariantCulture);
        Show(PrizeText, practice ? null : Prize(players, amount).Amount(edition), "search.practice");
        int index = session.ProfileImageIndex;
        if (index >= 0 && index < Avatars.Count)
        {
            if (OwnAvatar is not null) OwnAvatar.Sprite = Avatars[index];
            if (SeatAvatar is not null) SeatAvatar.Sprite = Avatars[index];
        }
        ShowSeats(Math.Clamp(players, 1, Seats.Length == 0 ? 1 : Seats.Length));
        ShowFound(1);
    }

    /// <summary>The players waiting for the table, the player included, as the game server counts
    /// them. A count for another room size than the one searched for is logged and dropped.</summary>
    public void Found(int found, int playersCount)
    {
        if (playersCount != SeatsShown || found < 1 || found > playersCount)
        {
            Game.Log.Warn(Label, "dropped a count of " + found + " of " + playersCount + " for a search of " + SeatsShown + " seats");
            return;
        }
        ShowFound(found);
    }

    /// <summary>The opponents' seats filled so far.</summary>
    public int SeatsFound => Seats.Skip(1).Count(s => s.ActiveSelf && s.FindDeep("Face/Found") is { ActiveSelf: true });

    private void ShowFound(int found)
    {
        for (int i = 1; i < Seats.Length; i++)
        {
            bool filled = i < found;
            var face = Seats[i].Find("Face");
            face?.Find("Found")?.SetVisible(filled);
            face?.Find("Mark")?.SetVisible(!filled);
            if (Seats[i].Find("Caption")?.Get<Text>() is { } caption)
            {
                LocalText.Bind(caption, filled ? MatchmakingScreen.FoundText : MatchmakingScreen.OpenText);
                caption.Color = filled ? Theme.TextPrimary : Theme.TextMuted;
            }
        }
    }

    /// <summary>Fills the panel for a match of tournament <paramref name="name"/>: no fee, points instead of a prize.</summary>
    public void DescribeTournament(string name)
    {
        Describe(0);
        Show(StakeText, null, "search.tournament");
        Show(PrizeText, name, "");
    }

    /// <summary>An amount or a name as it is; else the catalogue text of <paramref name="key"/>.</summary>
    private static void Show(Text? text, string? content, string key)
    {
        if (text is null) return;
        if (content is null) LocalText.Bind(text, key);
        else LocalText.Plain(text, content);
    }

    /// <summary>Shows <paramref name="count"/> seats side by side, centred.</summary>
    private void ShowSeats(int count)
    {
        float step = MatchmakingScreen.SeatSize + MatchmakingScreen.SeatGap;
        for (int i = 0; i < Seats.Length; i++)
        {
            bool shown = i < count;
            Seats[i].SetVisible(shown);
            if (shown) Seats[i].Position = new System.Numerics.Vector2((i - (count - 1) / 2f) * step, 0);
        }
    }

    /// <summary>The seats shown now.</summary>
    public int SeatsShown => Seats.Count(s => s.ActiveSelf);

    protected override void OnFirstActive()
    {
        ResetTime();
        Node.SetVisible(false);
    }

    protected override void OnEnable()
    {
        _sinceTick = 0f;
        // Every second the count-down shows is shaped now, so that no frame of the search
        // shapes (and keeps) a text it has not shown before.
        if (CountdownText is not null)
            foreach (var label in Seconds) Game.TextMeasurer.Measure(label, CountdownText.FontSize, CountdownText.Bold);
        if (Loading is not null) Loading.StartMatchMaking = true;
    }

    protected override void OnDisable()
    {
        ResetTime();
        if (Loading is not null) Loading.StartMatchMaking = false;
    }

    // Counted in Update on real time rather than in a routine with a wait object a second, so a
    // search makes nothing new from frame to frame; the labels of 0 to 60 are made once.
    private float _sinceTick;
    private StepTimer _steps;
    private static readonly string[] Seconds = MakeSeconds(60);

    private static string[] MakeSeconds(int upTo)
    {
        var labels = new string[upTo + 1];
        for (int i = 0; i <= upTo; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    protected override void Update()
    {
        if (TimeRemaining < 1f)
        {
            ResetTime();
            Node.SetVisible(false);
            OnMatchMaingFail();
            return;
        }
        _sinceTick += Game.Clock.RealDeltaTime;
        // A new second shows on the next step of the search's rings rather than on a frame of its
        // own, so the count-down costs the window no extra redraw.
        bool step = _steps.Due(Game.Clock.RealTime, StepTimer.Searching);
        if (_sinceTick < 1f || !step) return;
        _sinceTick -= 1f;
        TimeRemaining -= 1f;
        Write();
    }

    public void OnMatchMaingFail()
    {
        Game.Log.Info(Label, "matchmaking timed out");
        Safe(QuitGame, "quit");
        Safe(StopSearching, "stop searching");
    }

    private void ResetTime()
    {
        TimeRemaining = DefaultTime;
        Write();
    }

    private void Write()
    {
        if (CountdownText is null) return;
        int whole = (int)TimeRemaining;
        CountdownText.Content = whole == TimeRemaining && whole >= 0 && whole < Seconds.Length
            ? Seconds[whole]
            : TimeRemaining.ToString(CultureInfo.InvariantCulture);
    }

    private void Safe(Action? action, string what)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Game.Log.Error(Label, what + " failed: " + e.Message); }
    }
}
