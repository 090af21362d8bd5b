/*
 * Tests the shared die alone in a small scene on a headless host. DieOnScreen builds it, and each
 * test then steps frames and compares the shown face with the die's own art by object identity.
 * Covered are the resting face, the roll frame by frame, and the rules for taps and the turn cue.
 */
using Velmora.Client.Shared.Dice;
using Velmora.Engine;

namespace Velmora.Client.Tests.Shared;

public sealed class SharedDieTests
{
    /// <summary>
    /// The die exists only after Load has run the scene builder, so the null-forgiving return
    /// depends on that order.
    /// </summary>
    private static (HeadlessHost Host, SharedDie Die) DieOnScreen()
    {
        var host = new HeadlessHost();
        SharedDie? die = null;
        host.Game.Scenes.Register("DieOnly", root =>
        {
            root.Size = host.Game.CanvasSize;
            die = SharedDie.Build(root, "Die", DieArt.Create(host.Game.Painter));
        });
        host.Load("DieOnly");
        return (host, die!);
    }

    [Fact]
    public void Before_the_first_throw_the_die_shows_a_face_with_pips()
    {
        var (_, die) = DieOnScreen();
        Assert.Equal(SharedDie.RestValue, die.Value);
        // Faces are stored from index 0, so value v is found at v - 1.
        Assert.Same(die.Art.Faces[SharedDie.RestValue - 1], die.ShownFace);
        Assert.Equal(6, DieArt.PipsOf(6).Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_roll_shows_every_frame_in_turn_and_rests_on_the_value(int value)
    {
        var (host, die) = DieOnScreen();
        // One step now lasts exactly one roll frame, so the loop can match step i with frame i.
        host.Delta = SharedDie.FrameSeconds;
        die.Roll(value);
        var frames = die.Art.RollFrames;
        // Roll shows the first frame at once, before any step, which is why the loop starts at 1.
        Assert.Same(frames[0].Face, die.ShownFace);
        for (int i = 1; i < frames.Length; i++)
        {
            host.Step();
            Assert.True(die.IsRolling);
            Assert.Same(frames[i].Face, die.ShownFace);
            Assert.Equal(frames[i].Rotation, die.Face.Node.Rotation);
        }
        // One more step after the last frame ends the roll and turns the face back to rotation 0.
        host.Step();
        Assert.False(die.IsRolling);
        Assert.Same(die.Art.Faces[value - 1], die.ShownFace);
        Assert.Equal(0, die.Face.Node.Rotation);
        Assert.Equal(value, die.Value);
    }

    [Fact]
    public void Taps_reach_the_owner_only_while_the_die_is_tappable_and_the_cue_pulses()
    {
        var (host, die) = DieOnScreen();
        int taps = 0;
        die.OnTap = () => taps++;
        host.Tap(die.Node);
        Assert.Equal(0, taps);
        die.Tappable = true;
        die.SetTurnCue(true);
        host.Tap(die.Node);
        Assert.Equal(1, taps);
        Assert.True(die.ShowsTurnCue);
        // Halfway through a pulse the die must be visibly enlarged; switching the cue off must
        // restore a scale of exactly 1.
        host.StepSeconds(SharedDie.PulseSeconds / 2);
        Assert.True(die.Node.Scale.X > 1.05f, "the cue does not pulse");
        die.SetTurnCue(false);
        Assert.False(die.ShowsTurnCue);
        Assert.Equal(1f, die.Node.Scale.X);
    }
}
