using Velmora.Client.Texts;
using Velmora.Client.Session;
using Velmora.Client.Shared.Dice;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Online;

/// <summary>
/// The controller of the "Game" scene: it keeps the match model (whose pawns stand where, in the
/// online rule set), applies the server's events to it one at a time in arrival order, animates
/// their results on the board, gates the local player's die and pawn taps, and runs the turn ring.
/// The model answers every question of the board (which pawns move, where a walk ends, what it
/// captures, arrival); the server's events decide the turns and the result.
/// </summary>
public sealed partial class OnlineGame : Component
{
    public const string LogLabel = "OnlineGame";
    /// <summary>Length of a turn on the ring, in seconds.</summary>
    public const float TimerDuration = 7f;
    public const float TimerSpeed = 1f;
    /// <summary>Canvas units a walking pawn covers in a second: 20 units a frame at 60 frames a second.</summary>
    public const float WalkCanvasUnitsPerSecond = 20f * 60f;
    public const int PawnsToWin = GameState.PawnsPerPlayer;

    // Set when the scene is built.
    private MatchSceneParts? _parts;

    /// <summary>The catalogues the board's notices are worded from.</summary>
    public TextCatalogues Texts { get; private set; } = null!;
    public MatchEvents Events = null!;
    public IMatchSender Sender { get; private set; } = null!;
    public Random Random = new();
    /// <summary>Dice by seat as this player sees it (0 their own, bottom left, then clockwise).</summary>
    public SharedDie?[] Dice { get; init; } = new SharedDie?[4];
    /// <summary>Turn rings by seat.</summary>
    public Image?[] Rings { get; init; } = new Image?[4];
    /// <summary>Side panels by seat.</summary>
    public PlayerPanel?[] Panels { get; init; } = new PlayerPanel?[4];
    /// <summary>Every pawn, in creation order (the board's seat order from the local player's, then pawn number).</summary>
    public List<PawnView> PawnInstances { get; init; } = new(16);
    public AudioSource? Audio;
    public AudioClip?[] Clips = new AudioClip?[5];
    public ResultPanel? Result;
    public Node? Reconnecting;
    public LeaveDialog? LeaveDialog;
    public Text? Notice;
    public Node? ChosenMarker;
    /// <summary>The chat sheet over the board, closed by the back key before anything else.</summary>
    public ChatPanel? ChatSheet;

    // The model and the seats.
    private MatchSetup _setup = null!;
    private GameState? _state;
    private readonly int[] _viewSeat = new int[4];
    private readonly PawnType[] _colour = new PawnType[4];
    private readonly PawnView?[] _pawns = new PawnView?[16];
    private ClientDiceRule _diceRule = null!;

    /// <summary>Players of the match, 0 when the setup cannot be shown.</summary>
    public int PlayerCount { get; private set; }
    public int LocalPlayer { get; private set; } = -1;
    public PawnType LocalColour => _setup.LocalColour;
    public GameState? State => _state;

    // The turn and the die, as the board's rules keep them.
    public bool CanRollDice { get; private set; }
    public bool PlayerCanMove { get; private set; }
    /// <summary>The player whose pawns the board serves for taps and automatic moves.</summary>
    public int CurrentPawn { get; private set; } = -1;
    public int CurrentDiceValue { get; private set; }
    /// <summary>The player whose turn it is.</summary>
    public int CurrentPlayersChance { get; private set; } = -1;
    public int NextPlayer { get; private set; } = -1;

    public bool IsStarted { get; private set; }

    /// <summary>Where a player sits on this board (0 bottom left, then clockwise), or -1.</summary>
    public int ViewSeatOf(int player) => player >= 0 && player < PlayerCount ? _viewSeat[player] : -1;

    /// <summary>Where the player with <paramref name="playerId"/> sits on this board, or -1.</summary>
    public int ViewSeatOfPlayer(string playerId) => PlayerCount == 0 ? -1 : ViewSeatOf(_setup.IndexOf(playerId));

    /// <summary>The colour a player's pawns have on this board.</summary>
    public PawnType ColourOf(int player) => _colour[player];

    /// <summary>The player at a seat of this board, or -1 when the seat is empty.</summary>
    public int PlayerAtViewSeat(int seat)
    {
        for (int p = 0; p < PlayerCount; p++) if (_viewSeat[p] == seat) return p;
        return -1;
    }

    public PawnView? Pawn(int player, int pawnNumber) =>
        player >= 0 && player < PlayerCount && pawnNumber is >= 1 and <= 4 ? _pawns[player * 4 + pawnNumber - 1] : null;

    /// <summary>True while a pawn walks or goes home: events wait for it.</summary>
    public bool IsBusy
    {
        get
        {
            foreach (var p in _pawns) if (p is { IsBusy: true }) return true;
            return false;
        }
    }

    /// <summary>Reads the match's players and seats; called by the scene builder before any pawn exists.</summary>
    public void Configure(MatchEvents matchEvents, IMatchSender matchSender, TextCatalogues texts, Random? dice = null, MatchSceneParts? parts = null)
    {
        _parts = parts;
        Texts = texts;
        Events = matchEvents;
        Sender = matchSender;
        Random = dice ?? Random;
        _diceRule = new ClientDiceRule(Random);
        _setup = matchEvents.Setup;
        int n = _setup.PlayerIds.Count;
        int local = _setup.LocalIndex;
        if (n is < Seating.MinPlayers or > Seating.MaxPlayers || local < 0)
        {
            Game.Log.Error(LogLabel, local < 0 ? "the local player is not in the match" : "a match has 2 to 4 players, not " + n);
            PlayerCount = 0;
            return;
        }
        PlayerCount = n;
        // A replay is seen from the player's seat, but no player of it acts here.
        LocalPlayer = _setup.Watching ? -1 : local;
        int first = Math.Max(0, _setup.IndexOf(_setup.CurrentPlayerId));
        _state = GameState.Start(RuleSet.Online, n, first);
        int ownSeat = Seating.SeatOf(n, local);
        for (int p = 0; p < n; p++)
        {
            _viewSeat[p] = Seating.SeatSeenFrom(ownSeat, Seating.SeatOf(n, p));
            var c = _setup.LocalColour;
            for (int s = 0; s < _viewSeat[p]; s++) c = c.Next();
            _colour[p] = c;
        }
    }

    /// <summary>Adds a pawn the builder made; its slot is fixed by player and number.</summary>
    public void AddPawn(PawnView pawn)
    {
        PawnInstances.Add(pawn);
        _pawns[pawn.Player * 4 + pawn.PawnNumber - 1] = pawn;
    }

    /// <summary>Shows the panel and the die of every occupied seat, and hides the empty seats'; the builder calls it once both exist.</summary>
    public void ShowSeats()
    {
        for (int seat = 0; seat < 4; seat++)
        {
            int p = PlayerCount == 0 ? (seat == 0 ? 0 : -1) : PlayerAtViewSeat(seat);
            Panels[seat]?.Node.SetVisible(p >= 0);
            Dice[seat]?.Node.SetVisible(p >= 0 && PlayerCount > 0);
            if (p >= 0 && PlayerCount > 0) Panels[seat]?.Show(NameOf(p), ProfileOf(p), p == LocalPlayer);
        }
    }

    protected override void Start()
    {
        IsStarted = true;
        CurrentPawn = LocalPlayer;
        if (PlayerCount == 0) return;
        if (Dice[0] is { } own)
        {
            own.Tappable = LocalPlayer >= 0;
            own.OnTap = DieTapped;
        }
        int first = _setup.IndexOf(_setup.CurrentPlayerId);
        CurrentPlayersChance = first;
        if (first < 0)
        {
            Game.Log.Warn(LogLabel, "PawnType not found for playerId " + _setup.CurrentPlayerId + ". Returning default PawnType.");
            return;
        }
        StartTimer(first);
        if (first == LocalPlayer)
        {
            CanRollDice = true;
            ShowMyChance(true);
        }
    }

    private string NameOf(int player) => player < _setup.Names.Count ? _setup.Names[player] : "";
    private int ProfileOf(int player) => player < _setup.ProfileIndices.Count ? _setup.ProfileIndices[player] : 0;

    protected override void Update()
    {
        bool connected = Events.Connected;
        if (Reconnecting is not null && Reconnecting.ActiveSelf == connected)
        {
            Reconnecting.SetVisible(!connected);
            Panels[0]?.ShowConnected(connected);
        }
        if (connected) HandleKeys();
        UpdateRing();
        if (_noticeLeft > 0f && (_noticeLeft -= Clock.DeltaTime) <= 0f) Notice?.Node.SetVisible(false);
        while (!IsBusy && Events.TryTake(out var next))
        {
            try { Apply(next); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Game.Log.Error(LogLabel, $"{next.Kind} could not be shown: {e.Message}");
            }
        }
    }

    private void ShowMyChance(bool on) => Dice[0]?.SetTurnCue(on);

    private void Play(int clip)
    {
        if (Audio is not null && clip < Clips.Length) Audio.PlayOneShot(Clips[clip]);
    }

    private const int MoveSound = 0, RollSound = 1, ReachHomeSound = 2, KillSound = 3, TurnSound = 4;
}
