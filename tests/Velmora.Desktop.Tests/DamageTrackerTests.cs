/*
 * Feeds hand-made draw lists to a DamageTracker and checks the region it reports. Track compares
 * each frame with the one given before, so the order of calls within a test matters. A null result
 * means that everything must be drawn again, while a rectangle of zero width means that nothing
 * changed.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>Only the part of the window that a frame changed is drawn again.</summary>
public sealed class DamageTrackerTests
{
    private static readonly Rect Cell = new(0, 0, 10, 10);

    /// <summary>Bounds are the command's rectangle moved by its transform (the renderer's own box
    /// is generous in the same way).</summary>
    private static Rect BoundsOf(DrawCommand c) => new(c.Transform.M31 + c.Rect.X, c.Transform.M32 + c.Rect.Y, c.Rect.Width, c.Rect.Height);

    private static DrawList Frame(params (float X, float Y)[] squares) => Frame(false, squares);

    /// <summary>
    /// Builds a frame of 10 by 10 squares at the given positions, sorted before it is returned. The
    /// optional clip encloses all the squares used here, so it changes the commands but not where
    /// the squares lie.
    /// </summary>
    private static DrawList Frame(bool clip, params (float X, float Y)[] squares)
    {
        var list = new DrawList();
        if (clip) list.PushClip(new Rect(0, 0, 500, 500));
        foreach (var (x, y) in squares) list.AddSprite(Matrix3x2.CreateTranslation(x, y), Cell, null, Color.White);
        if (clip) list.PopClip();
        list.Sort();
        return list;
    }

    [Fact]
    public void The_first_frame_changes_everything_and_a_repeat_changes_nothing()
    {
        var tracker = new DamageTracker();
        Assert.Null(tracker.Track(Frame((0, 0), (100, 100)), BoundsOf));
        var again = tracker.Track(Frame((0, 0), (100, 100)), BoundsOf);
        Assert.NotNull(again);
        Assert.Equal(0, again.Value.Width);
    }

    [Fact]
    public void A_moved_command_changes_where_it_was_and_where_it_is()
    {
        var tracker = new DamageTracker();
        tracker.Track(Frame((0, 0), (100, 100), (300, 300)), BoundsOf);
        var region = tracker.Track(Frame((0, 0), (120, 100), (300, 300)), BoundsOf);
        // The square covered x 100 to 110 and now covers 120 to 130; one rectangle around both
        // starts at 100 and is 30 wide.
        Assert.Equal(new Rect(100, 100, 30, 10), region);
    }

    [Fact]
    public void A_command_that_appears_or_goes_changes_only_its_own_place()
    {
        var tracker = new DamageTracker();
        tracker.Track(Frame((0, 0), (300, 300)), BoundsOf);
        // The new square is inserted before the one at (300, 300), so that one moves along in the
        // list yet must not count as changed.
        Assert.Equal(new Rect(50, 60, 10, 10), tracker.Track(Frame((0, 0), (50, 60), (300, 300)), BoundsOf));
        Assert.Equal(new Rect(50, 60, 10, 10), tracker.Track(Frame((0, 0), (300, 300)), BoundsOf));
    }

    [Fact]
    public void A_changed_clip_or_a_reset_changes_everything()
    {
        var tracker = new DamageTracker();
        tracker.Track(Frame((0, 0)), BoundsOf);
        Assert.Null(tracker.Track(Frame(clip: true, (0, 0)), BoundsOf));
        tracker.Reset();
        // This frame equals the last one tracked, which would normally give an empty region; only
        // the reset makes the result null.
        Assert.Null(tracker.Track(Frame(clip: true, (0, 0)), BoundsOf));
    }
}
