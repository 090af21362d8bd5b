using Velmora.Client.Texts;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Online;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Tests.Online;

/// <summary>
/// A "Game" scene on a headless host with a fixed 1/60 s step, fed server events the way the
/// realtime connection feeds them and recording what the board sends back.
/// </summary>
public sealed class MatchTable
{
    /// <summary>
    /// At 1/60 s a frame this is 50 seconds of game time.
    /// </summary>
    public const int MaxFrames = 3_000;

    public MatchTable(int players = 2, int local = 0, PawnType colour = PawnType.yellow, int first = 0, decimal stake = 0, decimal prize = 0,
        string commitment = "", bool start = true, bool friendly = false, bool chat = false)
    {
        Ids = Enumerable.Range(0, players).Select(i => "player-" + (char)('a' + i)).ToArray();
        Setup = new MatchSetup
        {
            PlayerIds = Ids,
            Names = Ids.Select(i => "Name " + i[^1..]).ToArray(),
            ProfileIndices = Enumerable.Range(0, players).Select(i => i + 1).ToArray(),
            LocalPlayerId = Ids[local],
            LocalColour = colour,
            CurrentPlayerId = Ids[first],
            MatchId = "m1",
            Stake = stake,
            Prize = prize,
            DiceCommitment = commitment,
            Friendly = friendly,
        };
        Events = new MatchEvents(Setup);
        Host = new HeadlessHost();
        Host.Game.Scenes.Register(GameScene.Name, root =>
        {
            Board = GameScene.Build(root, Events, Sender, Host.Game.Texts(), new Random(1234), new MatchSceneParts(new ClientConfig(Host.Game.Log), Rematch));
            if (chat) Chat = MatchScene.AddChat(root, null, Board);
        });
        if (start) Host.Load(GameScene.Name);
    }

    public HeadlessHost Host { get; }
    public string[] Ids { get; }
    public MatchSetup Setup { get; }
    public MatchEvents Events { get; }
    public RecordingSender Sender { get; } = new();
    /// <summary>Where the result's "Play again" leaves the table for the lobby.</summary>
    public Rematch Rematch { get; } = new();
    public OnlineGame Board { get; private set; } = null!;
    /// <summary>The chat panel, when the table was made with one.</summary>
    public ChatPanel? Chat { get; private set; }

    public string Id(int player) => Ids[player];
    public int Local => Setup.LocalIndex;

    public PawnView Pawn(int player, int number) => Board.Pawn(player, number) ?? throw new InvalidOperationException($"no pawn {number} of {player}");

    /// <summary>
    /// Pawn numbers start at 1 here and at 0 in the model; a pawn at home is on step -1.
    /// </summary>
    public int StepOf(int player, int number) => Board.State!.StepOf(player, number - 1);

    /// <summary>Puts every pawn where <paramref name="steps"/> says (player → four steps) with <paramref name="current"/> to throw.</summary>
    public void Place(int current, params int[][] steps)
    {
        Events.StateReceived(Snapshot(current, 0, steps));
        Host.Step();
        // Drops whatever was sent while setting up, so tests see only later messages.
        Sender.Sent.Clear();
    }

    /// <summary>
    /// Players without an entry in steps get four pawns at home. A rolled value of 0 means no throw
    /// is pending.
    /// </summary>
    public MatchSnapshot Snapshot(int current, int rolled, params int[][] steps) => new()
    {
        Players = Ids.Select((id, p) => new SnapshotPlayer(id, p < steps.Length ? steps[p] : [-1, -1, -1, -1], false)).ToArray(),
        CurrentPlayerId = Ids[current],
        RolledValue = rolled,
        DieIndex = 0,
    };

    /// <summary>Steps until no pawn walks or goes home and no event waits.</summary>
    public void Settle()
    {
        // One frame first, so that events just queued are picked up.
        Host.Step();
        Assert.True(Host.StepUntil(() => !Board.IsBusy && Events.Count == 0, MaxFrames), "the board never came to rest");
    }

    /// <summary>
    /// Leaving out next keeps the turn with the same player.
    /// </summary>
    public void Roll(int player, int value, int next = -1, int dieIndex = -1)
    {
        Events.DiceRolled(Id(player), value, Id(next < 0 ? player : next), dieIndex);
        Host.Step();
    }

    public static int[] Home => [-1, -1, -1, -1];
}
