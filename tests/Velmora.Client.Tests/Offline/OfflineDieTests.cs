/*
 * Checks how the shared die looks on the offline board: its resting face, the turn cue, and the
 * start and end of a roll. Draws are scripted through OfflineTable, so the final face is known
 * beforehand. Faces are stored from value 1 at index 0, hence the lookups at value - 1.
 */
using Velmora.Client.Shared.Dice;

namespace Velmora.Client.Tests.Offline;

/// <summary>The offline board's dice are the shared die: pips at rest, the roll, the turn cue.</summary>
public class OfflineDieTests
{
    [Fact]
    public void Each_die_rests_on_a_face_shows_the_last_throw_and_cues_the_turn()
    {
        var t = new OfflineTable().Start(players: 4);
        t.Settle();
        var art = t.DieOf(0).Die!.Art;
        for (int p = 0; p < 4; p++)
        {
            var die = t.DieOf(p).Die!;
            Assert.Equal(art.Faces[SharedDie.RestValue - 1], die.ShownFace);
            Assert.Equal(p == 0, die.ShowsTurnCue);
        }
        Assert.True(t.DieOf(0).DiceIconObject!.ActiveSelf);

        t.Throw(4); // all at home: the rules turn a first throw into a six
        var first = t.DieOf(0).Die!;
        Assert.False(first.IsRolling);
        Assert.Equal(art.Faces[t.DieOf(0).ShownValue - 1], first.ShownFace);
        // Player 0 may still hold the turn after a six, so a lit cue is wrong only once the turn
        // has moved on.
        Assert.False(first.ShowsTurnCue && t.Logic.CurrentPlayer != 0);
    }

    [Fact]
    public void A_throw_tumbles_through_the_roll_frames_before_it_rests()
    {
        var t = new OfflineTable().Start(players: 2);
        // With a piece on the track the scripted 3 stays a 3 instead of becoming a six.
        t.Place(0, 0, 10);
        t.Settle();
        t.Dice.Enqueue(3);
        t.Host.Tap(t.DieOf(0).Node);
        var die = t.DieOf(0).Die!;
        Assert.True(die.IsRolling);
        Assert.False(die.ShowsTurnCue);
        t.Host.StepSeconds(die.RollSeconds + 0.05f);
        Assert.False(die.IsRolling);
        Assert.Equal(3, die.Value);
        Assert.Equal(die.Art.Faces[2], die.ShownFace);
    }
}
