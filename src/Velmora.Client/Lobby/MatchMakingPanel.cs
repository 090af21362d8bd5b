using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The matchmaking panel's count-down: 60 seconds of real time (unaffected by the game's time
/// scale) from each showing, with the loading ring spinning. When it runs out the panel hides
/// and the search ends for real: the quit message goes out, the search animation stops and the
/// connection is dropped, so a match found afterwards cannot pull the player into a game.
/// </summary>
public sealed class MatchMakingPanel : Component
{
    public const string Label = "MatchMaking";

    public float defaultTime = 60f;
    public float timeRemaining;
    public Text? countdownText;
    public Loading? loading;
    /// <summary>Tells the game server the player gives up the search.</summary>
    public Action? quitGame;
    /// <summary>Stops the search as the panel's close button does (animation and connection).</summary>
    public Action? stopSearching;
    /// <summary>What the search is for, and the player's own avatar in the middle.</summary>
    public Text? stakeText, playersText, prizeText;
    public Image? ownAvatar;
    public IReadOnlyList<Sprite> avatars = [];

    /// <summary>The commission the reference game server keeps from a staked match's pot.</summary>
    public const decimal CommissionPercent = 10m;

    /// <summary>What the winner is paid: players times the stake less the commission, rounded down
    /// to the paisa, as the game server pays it.</summary>
    public static Paise Prize(int players, Paise stake) =>
        new((long)decimal.Floor(players * stake.Value * (100m - CommissionPercent) / 100m));

    /// <summary>Fills the panel for a search at <paramref name="stake"/> rupees in the roster's room size.</summary>
    public void Describe(int stake)
    {
        var session = Game.Session();
        int players = session.Roster.roomLength;
        var amount = Paise.FromRupees(stake);
        // The practice table has no fee and pays nothing: it says so rather than "₹0".
        bool practice = stake == 0;
        var edition = Game.Edition();
        if (stakeText is not null) stakeText.text = practice ? "Free" : amount.Amount(edition);
        if (playersText is not null) playersText.text = players.ToString(CultureInfo.InvariantCulture);
        if (prizeText is not null) prizeText.text = practice ? "Practice" : Prize(players, amount).Amount(edition);
        int index = session.ProfileImageIndex;
        if (ownAvatar is not null && index >= 0 && index < avatars.Count) ownAvatar.sprite = avatars[index];
    }

    protected override void Awake()
    {
        ResetTime();
        Node.SetActive(false);
    }

    protected override void OnEnable()
    {
        _sinceTick = 0f;
        if (loading is not null) loading.startMatchMaking = true;
    }

    protected override void OnDisable()
    {
        ResetTime();
        if (loading is not null) loading.startMatchMaking = false;
    }

    // Counted in Update on real time rather than in a routine with a wait object a second, so a
    // search makes nothing new from frame to frame; the labels of 0 to 60 are made once.
    private float _sinceTick;
    private static readonly string[] Seconds = MakeSeconds(60);

    private static string[] MakeSeconds(int upTo)
    {
        var labels = new string[upTo + 1];
        for (int i = 0; i <= upTo; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    protected override void Update()
    {
        if (timeRemaining < 1f)
        {
            ResetTime();
            Node.SetActive(false);
            OnMatchMaingFail();
            return;
        }
        _sinceTick += Game.Clock.RealDeltaTime;
        if (_sinceTick < 1f) return;
        _sinceTick -= 1f;
        timeRemaining -= 1f;
        Write();
    }

    public void OnMatchMaingFail()
    {
        Game.Log.Info(Label, "matchmaking timed out");
        Safe(quitGame, "quit");
        Safe(stopSearching, "stop searching");
    }

    private void ResetTime()
    {
        timeRemaining = defaultTime;
        Write();
    }

    private void Write()
    {
        if (countdownText is null) return;
        int whole = (int)timeRemaining;
        countdownText.text = whole == timeRemaining && whole >= 0 && whole < Seconds.Length
            ? Seconds[whole]
            : timeRemaining.ToString(CultureInfo.InvariantCulture);
    }

    private void Safe(Action? action, string what)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Game.Log.Error(Label, what + " failed: " + e.Message); }
    }
}
