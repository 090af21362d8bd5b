/*
 * Replays the match from RecordedMatch on the real board in a headless host and checks its dice
 * again. Table builds the replay, loads its scene and offers two views of the pawns: Board reads
 * what the player shows, Expected what the replay computes for a position. The tests play or step,
 * let the board come to rest, then compare the two. The last test needs no board: it alters a die
 * and then the seed, and expects a different outcome for each.
 */
using Velmora.Client.Backend;
using Velmora.Client.Texts;
using Velmora.Client.Tests.Texts;
using Velmora.Client.History;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Tests.History;

/// <summary>A recorded match replayed on the online board, and its dice checked again on the device.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Upper bound on frames for playing a whole match, so a replay that stalls fails the test and
    /// does not hang it.
    /// </summary>
    private const int MaxFrames = 400_000;

    /// <summary>
    /// A headless host with one replay loaded. Player is set by the scene's build callback, so it
    /// is null until Host.Load has run at the end of the constructor.
    /// </summary>
    private sealed class Table
    {
        public Table(MatchRecordData record, string viewer = "bilal")
        {
            // A record that cannot be replayed stops the test here with the fault's own text, not
            // later with a null reference.
            Replay = MatchReplay.Build(record, out var fault) ?? throw new InvalidOperationException(fault?.In(TextCatalogues.English()));
            Host.Game.Scenes.Register(ReplayScene.Name, root => Player = ReplayScene.Build(root, new ReplaySource(Replay, viewer), Host.Game.Texts(), () => { }));
            Host.Load(ReplayScene.Name);
        }

        public HeadlessHost Host { get; } = new();
        public MatchReplay Replay { get; }
        public ReplayPlayer Player { get; private set; } = null!;

        /// <summary>
        /// Steps frames until the current animation is over. Boards are compared only after this,
        /// since a pawn may still be on its way.
        /// </summary>
        public void Rest() => Assert.True(Host.StepUntil(() => Player.AtRest, 20_000), "the board never came to rest");

        /// <summary>Every pawn's step on the board, as the replay's players are ordered.</summary>
        public int[][] Board() => Enumerable.Range(0, 4)
            .Select(p => Enumerable.Range(0, GameState.PawnsPerPlayer).Select(k => Player.Board.State!.StepOf(p, k)).ToArray()).ToArray();

        /// <summary>
        /// The pawns' steps after the first `position` entries, taken from the replay without the
        /// board; 0 is the start of the match.
        /// </summary>
        public int[][] Expected(int position) => Enumerable.Range(0, 4)
            .Select(p => Enumerable.Range(0, GameState.PawnsPerPlayer).Select(k => Replay.BoardAt(position).StepOf(p, k)).ToArray()).ToArray();
    }

    [Fact]
    public void A_recorded_four_player_match_with_captures_plays_to_the_recorded_final_board()
    {
        var record = RecordedMatch.Make(out var captures);
        // These checks guard the fixture: without a capture, a timed-out turn and a removed player
        // in the record, the replay below could pass without meeting those cases.
        Assert.True(captures > 0, "the recorded match has no capture");
        Assert.Contains(record.Moves, m => m.Type == RecordMove.Move && m.Captured.PlayerId.Length > 0);
        Assert.Contains(record.Moves, m => m.Type == RecordMove.Out && m.Reason == "timeout");
        Assert.Contains(record.Moves, m => m.Type == RecordMove.Turn && m.Reason == "timeout");
        Assert.Contains(record.Moves, m => m.Type == RecordMove.Turn && m.Reason == "moveEnded");
        var table = new Table(record);
        var final = record.FinalBoard.Select(b => b.Pawns.ToArray()).ToArray();
        // The computed end is compared with the recorded one before anything is animated, which
        // tells a rules error from a drawing error.
        Assert.Equal(final, table.Expected(table.Replay.Count));

        // Two presses bring the speed to 4, which shortens the run.
        table.Player.NextSpeed();
        table.Player.NextSpeed();
        Assert.Equal(4, table.Player.Speed);
        table.Player.TogglePlay();
        Assert.True(table.Host.StepUntil(() => table.Player.AtEnd && table.Player.AtRest, MaxFrames), "the replay never reached the end");
        Assert.Equal(final, table.Board());
        Assert.Equal(HistoryTexts.MoveCounter(TestTexts.English(), record.Moves.Count, record.Moves.Count), table.Player.Counter!.Content);
        Assert.Equal(HistoryTexts.Winner(TestTexts.English(), "Name " + record.WinnerId), table.Player.TurnOwner!.Content);
        // Playback stops by itself at the end; the test does not toggle it off.
        Assert.False(table.Player.Playing);
    }

    [Fact]
    public void The_replay_controls_sit_between_the_own_seat_card_and_the_bottom_of_the_screen()
    {
        var table = new Table(RecordedMatch.Make(out _));
        table.Host.Step();
        var card = table.Player.Board.Panels[0]!.Card.Node;
        var bar = table.Player.Node.Find("ReplayControls")!;
        // Top and Bottom turn a node's local edges into screen coordinates, so nodes with
        // different parents can be compared. Y grows downward: the bar must start at least 8 units
        // below the card and end at least 12 above the bottom.
        float Top(Node n) => n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Y)).Y;
        float Bottom(Node n) => n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Bottom)).Y;
        Assert.True(Top(bar) >= Bottom(card) + 8, $"the controls start at {Top(bar)}, the card ends at {Bottom(card)}");
        Assert.True(Bottom(bar) <= Bottom(table.Player.Node) - 12, $"the controls end at {Bottom(bar)}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(57)]
    [InlineData(140)]
    public void Stepping_back_and_forth_lands_on_the_same_boards(int position)
    {
        var table = new Table(RecordedMatch.Make(out _));
        // Gets there one entry at a time, resting after each, as a player tapping the control
        // would.
        while (table.Player.Position < position)
        {
            Assert.True(table.Player.StepForward());
            table.Rest();
        }
        var there = table.Board();
        Assert.Equal(table.Expected(position), there);
        Assert.True(table.Player.StepBack());
        table.Rest();
        // Stepping back must restore what the entry changed, including a captured pawn, so the
        // whole board is compared and not just the pawn that moved.
        Assert.Equal(table.Expected(position - 1), table.Board());
        Assert.True(table.Player.StepForward());
        table.Rest();
        Assert.Equal(there, table.Board());
        Assert.Equal(position, table.Player.Position);
        Assert.Equal(HistoryTexts.TurnOf(TestTexts.English(), "Name " + table.Replay.TurnOwnerAt(position)), table.Player.TurnOwner!.Content);
    }

    [Fact]
    public void The_dice_of_a_record_are_checked_against_the_commitment_and_one_changed_die_is_named()
    {
        var record = RecordedMatch.Make(out _);
        var check = DiceRecheck.Check(record);
        Assert.Equal(DiceRecheck.Outcome.Verified, check.Outcome);
        Assert.Equal(record.Throws, check.Throws);
        Assert.Equal("All " + record.Throws + " throws match the seed committed before the match", DiceRecheck.Text(TestTexts.English(), check));

        var throws = record.Moves.Where(m => m.Type == RecordMove.Throw).ToList();
        // Index 37 is the 38th throw, and the check reports throws counted from 1.
        var changed = throws[37];
        var was = changed.DiceValue;
        // Gives another valid face for every value: 3 becomes 4 and 6 becomes 1.
        changed.DiceValue = was % 6 + 1;
        var bad = DiceRecheck.Check(record);
        // Recorded is the altered value in the record, Derived the one worked out from the seeds,
        // which is the die's former value.
        Assert.Equal((DiceRecheck.Outcome.Mismatch, 38, changed.DiceValue, was), (bad.Outcome, bad.FirstBad, bad.Recorded, bad.Derived));
        Assert.StartsWith("Throw 38 (Name " + changed.PlayerId + ") does not match", DiceRecheck.Text(TestTexts.English(), bad));
        // The die is put back first, so the seed is the only thing wrong in the next check.
        changed.DiceValue = was;

        // Replaces the first byte of the hex seed. The fixture's first byte is 07, so 00 is a real
        // change and the seed no longer gives the commitment.
        record.DiceSeed = "00" + record.DiceSeed[2..];
        Assert.Equal(DiceRecheck.Outcome.BadCommitment, DiceRecheck.Check(record).Outcome);
    }
}
