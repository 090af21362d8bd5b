using System.Globalization;
using Velmora.Client.Online;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.History;

/// <summary>
/// Plays a <see cref="MatchReplay"/> on the online board: each entry's events go to the board's inbox as the server
/// sent them live, one entry once the board is at rest, so the same throws, walks and captures show. Stepping back
/// puts the board as it stood one entry earlier (a <c>MATCH_STATE</c>). Speed scales the game clock while it plays.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>Pause between entries at 1x, in seconds of game time.</summary>
    public const float EntryPause = 0.5f;
    public static readonly int[] Speeds = [1, 2, 4];

    public MatchReplay Replay = null!;
    public MatchEvents Events = null!;
    /// <summary>The catalogues the controls and the counter are worded from.</summary>
    public TextCatalogues Texts { get; init; } = null!;
    public OnlineGame Board { get; init; } = null!;
    public Text? Counter { get; init; }
    public Text? TurnOwner { get; init; }
    public Button? PlayButton;
    public Button? SpeedButton;

    private float _waited;

    /// <summary>Entries shown so far: 0 at the start, <see cref="MatchReplay.Count"/> at the end.</summary>
    public int Position { get; private set; }
    public bool Playing { get; private set; }
    public int Speed { get; private set; } = 1;
    public bool AtEnd => Position >= Replay.Count;

    /// <summary>The board has shown everything it was given.</summary>
    public bool AtRest => !Board.IsBusy && Events.Count == 0 && !Board.Dice.Any(d => d is { IsRolling: true });

    protected override void Start() => ShowPosition();

    /// <summary>Writes the counter and the turn owner for where the replay stands.</summary>
    public void Refresh() => ShowPosition();

    protected override void Update()
    {
        if (!Playing || !AtRest) { _waited = 0f; return; }
        if (AtEnd) { SetPlaying(false); return; }
        _waited += Clock.DeltaTime;
        if (_waited < EntryPause) return;
        _waited = 0f;
        Advance();
    }

    public void TogglePlay() => SetPlaying(!Playing && !AtEnd);

    public void SetPlaying(bool on)
    {
        Playing = on;
        SetButtonText(PlayButton, Texts[on ? HistoryTexts.Pause : HistoryTexts.Play]);
    }

    /// <summary>One entry forward, shown as it was live; only once the board is at rest.</summary>
    public bool StepForward()
    {
        if (!AtRest || AtEnd) return false;
        SetPlaying(false);
        Advance();
        return true;
    }

    /// <summary>One entry back: the board as it stood before it.</summary>
    public bool StepBack()
    {
        if (!AtRest || Position == 0) return false;
        SetPlaying(false);
        Position--;
        Events.StateReceived(Replay.SnapshotAt(Position));
        ShowPosition();
        return true;
    }

    public void NextSpeed()
    {
        int at = Array.IndexOf(Speeds, Speed);
        Speed = Speeds[(at + 1) % Speeds.Length];
        Game.Clock.TimeScale = Speed;
        SetButtonText(SpeedButton, Speed.ToString(CultureInfo.InvariantCulture) + "x");
    }

    private void Advance()
    {
        foreach (var e in Replay.EventsOf(Position)) Events.Add(e);
        Position++;
        ShowPosition();
    }

    private void ShowPosition()
    {
        if (Counter is not null) Counter.Content = HistoryTexts.MoveCounter(Texts, Position, Replay.Count);
        if (TurnOwner is not null)
        {
            var id = Replay.TurnOwnerAt(Position);
            int p = Replay.Record.IndexOf(id);
            TurnOwner.Content = AtEnd && Replay.Record.WinnerId.Length > 0
                ? HistoryTexts.Winner(Texts, NameOf(Replay.Record.IndexOf(Replay.Record.WinnerId)))
                : HistoryTexts.TurnOf(Texts, NameOf(p));
        }
    }

    private string NameOf(int player) => player >= 0 ? Replay.Record.Players[player].PlayerName : "";

    private static void SetButtonText(Button? button, string text)
    {
        if (button?.Node.GetInChildren<Text>() is { } t) t.Content = text;
    }

    protected override void OnDestroy()
    {
        // The clock's scale is the whole game's: it is this scene's only while the replay shows.
        if (Game is not null) Game.Clock.TimeScale = 1f;
    }
}
