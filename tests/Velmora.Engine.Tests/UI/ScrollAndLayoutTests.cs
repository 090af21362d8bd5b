/*
 * Checks scrolling lists and the layout groups that place children in columns, rows and grids. The
 * scroll tests take a list from ListWithRows, move it by drag, wheel or code, and step the host
 * before reading offsets and positions. The layout tests add children, run a step and compare
 * positions worked out by hand. Positions are centres measured from the parent's centre with y
 * growing downwards, so half a size is subtracted to get a left or top edge.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>
    /// Makes a list with a viewport 1000 high and no spacing or padding, so the content is exactly
    /// rows times rowHeight and the largest offset is that less 1000. The rows are hit targets, so
    /// pointer input lands on them, and the step lays them out before the caller measures.
    /// </summary>
    private static (HeadlessHost Host, ScrollRect List) ListWithRows(int rows, float rowHeight = 100)
    {
        var (host, root) = UiTestScene.Create();
        var list = Ui.ScrollList(root, new Vector2(800, 1000), spacing: 0, padding: new Padding(0));
        list.Node.Anchor(0.5f, 0.5f);
        for (int i = 0; i < rows; i++) Ui.Rect(list.Content!, $"Row{i}", new Vector2(800, rowHeight), UiStyle.Neutral.PanelLight).RaycastTarget = true;
        host.Step();
        return (host, list);
    }

    [Theory]
    [InlineData(30, -300f, 300f)]     // drag up by 300: scrolled 300
    [InlineData(30, -5000f, 2000f)]   // far past the end: clamped to content 3000 - viewport 1000
    [InlineData(30, 400f, 0f)]        // down at the top: stays at the top
    [InlineData(5, -300f, 0f)]        // content shorter than the viewport does not scroll
    public void Dragging_scrolls_the_content_and_clamps_at_the_ends(int rows, float dragY, float expectedOffset)
    {
        var (host, list) = ListWithRows(rows);
        // With inertia on, the list would coast on in the steps after the drag and the offset
        // would no longer equal the dragged distance.
        list.Inertia = false;
        var c = list.Node.WorldCenter;
        host.Drag(c, c + new Vector2(0, dragY), steps: 10);
        host.Step(5);
        Assert.Equal(expectedOffset, list.Offset.Y, 1);
        // The indicator shows only when there is something to scroll: 30 rows are 3000 high, 5
        // rows are 500 and fit.
        Assert.Equal(rows * 100 > 1000, list.VerticalIndicator!.ActiveSelf);
        // The first row's top edge sits at the viewport top minus the offset.
        var first = list.Content!.GetChild(0);
        // The viewport's top is 500 above its centre and a row's top is 50 above its own, so an
        // offset of 300 puts the first row's top at -800.
        Assert.Equal(-500 - expectedOffset, first.LocalToWorld(new Vector2(0, -50)).Y - list.Node.WorldCenter.Y, 1);
    }

    [Fact]
    public void Inertia_coasts_after_a_fling_and_still_stops_at_the_end()
    {
        var (host, list) = ListWithRows(30);
        var c = list.Node.WorldCenter;
        // Covering 200 units in only two steps leaves speed at the release. The offset is noted
        // before the long run, so any growth comes from coasting.
        host.Drag(c, c + new Vector2(0, -200), steps: 2);
        float released = list.Offset.Y;
        host.Step(240);
        Assert.True(list.Offset.Y > released);
        Assert.True(list.Offset.Y <= 2000f);
    }

    [Fact]
    public void The_wheel_scrolls_and_scroll_to_bottom_works_right_after_adding_rows()
    {
        var (host, list) = ListWithRows(20);
        host.Input.PointerPosition = list.Node.WorldCenter;
        host.Input.Scroll = -2; // towards the user: down the list
        host.Step();
        Assert.Equal(2 * list.ScrollSensitivity, list.Offset.Y, 1);

        for (int i = 0; i < 10; i++) Ui.Rect(list.Content!, "More", new Vector2(800, 100), Color.White);
        // Called before a step has laid out the new rows. The content grows from 2000 to 3000, so
        // using the old height would stop at 1000 instead of 2000.
        list.ScrollToBottom();
        host.Step();
        Assert.Equal(2000f, list.Offset.Y, 1);
        // The normalized position runs from 1 at the top to 0 at the bottom, opposite to the
        // offset.
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);

        var bar = list.VerticalIndicator!;
        Assert.True(bar.ActiveSelf);
        // The bar takes the same share of the viewport as the viewport takes of the content: a
        // third of 1000 here.
        Assert.Equal(1000f * 1000f / 3000f, bar.Size.Y, 2);
        Assert.Equal(500f, bar.Position.Y + bar.Size.Y / 2, 2); // at the bottom of the viewport

        list.ScrollToTop();
        host.Step();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
        Assert.Equal(-500f, bar.Position.Y - bar.Size.Y / 2, 2);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_taps()
    {
        var (host, list) = ListWithRows(30);
        int clicks = 0;
        // The middle of row 15 is 1550 below the content's top, which is 550 past the viewport's
        // lower edge.
        var row = list.Content!.GetChild(15);
        row.AddComponent(new ClickCounter(() => clicks++));
        host.Step();
        host.TapAt(row.WorldCenter); // row 15 lies below the viewport
        Assert.Equal(0, clicks);
        // Half of the 2000 range is an offset of 1000, which brings that middle to 550 inside the
        // viewport. The row's centre is read again because it has moved.
        list.VerticalNormalizedPosition = 0.5f;
        host.Step();
        host.TapAt(row.WorldCenter);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, -500f, -200f)]
    [InlineData(TextAnchor.UpperCenter, false, -500f, -100f)]
    [InlineData(TextAnchor.MiddleCenter, false, -145f, -100f)]
    [InlineData(TextAnchor.UpperLeft, true, -145f, -200f)] // fitted: the node is as high as its rows
    public void A_vertical_layout_stacks_active_children_from_the_top(TextAnchor align, bool fit, float firstTop, float firstLeft)
    {
        var (host, root) = UiTestScene.Create();
        var box = Ui.Box(root, "Column", new Vector2(400, 1000));
        // The visible children need 100 + 10 + 180 = 290. Centred in 1000 this starts at -145, and
        // so does a box fitted to 290; aligned to the top it starts at -500. The hidden child
        // takes neither height nor spacing.
        box.AddComponent(new VerticalLayoutGroup { Spacing = 10, Padding = new Padding(0, 0, 0, 0), ChildAlignment = align, FitContentHeight = fit });
        var a = Ui.Box(box, "a", new Vector2(200, 100));
        var hidden = Ui.Box(box, "hidden", new Vector2(200, 500));
        hidden.SetVisible(false);
        var b = Ui.Box(box, "b", new Vector2(200, 180));
        host.Step();

        Assert.Equal(new Vector2(firstLeft, firstTop), a.Position - a.Size / 2);
        Assert.Equal(firstTop + 110, b.Position.Y - b.Size.Y / 2, 3);
        if (fit) Assert.Equal(290f, box.Size.Y);

        hidden.SetVisible(true); // a change of children lays out again
        host.Step();
        // The child shown again sits between the two: half of a, a gap, 500, a gap and half of b
        // make 660. Both positions are read after the new layout, so the sum holds for centred
        // columns too.
        Assert.Equal(a.Position.Y + 50 + 10 + 500 + 10 + 90, b.Position.Y, 3);
    }

    [Theory]
    [InlineData("vertical")]
    [InlineData("horizontal")]
    [InlineData("grid")]
    public void Children_replaced_by_as_many_of_the_same_size_are_placed_again(string kind)
    {
        var (host, root) = UiTestScene.Create();
        var box = Ui.Box(root, "Rows", new Vector2(900, 900));
        box.AddComponent<LayoutGroup>(kind switch
        {
            "vertical" => new VerticalLayoutGroup { Spacing = 20 },
            "horizontal" => new HorizontalLayoutGroup { Spacing = 20 },
            _ => new GridLayoutGroup { CellSize = new Vector2(200, 100), Spacing = new Vector2(20, 20), ConstraintCount = 2 },
        });
        Node[] Fill() => [.. Enumerable.Range(0, 3).Select(i => Ui.Box(box, $"r{i}", new Vector2(200, 100)))];
        var first = Fill();
        host.Step();
        var placed = first.Select(n => n.Position).ToArray();
        // Proves that the layout really spread the children out; if all stood on one spot, the
        // later comparison would pass without any layout.
        Assert.Equal(3, placed.Distinct().Count());

        // A list rebuilt with the same number of rows, as a refreshed list does.
        box.DestroyChildren();
        // Count and sizes equal the first set, so a layout that looked only at those for changes
        // would leave the new children unplaced.
        var second = Fill();
        host.Step();
        Assert.Equal(placed, second.Select(n => n.Position).ToArray());
    }

    /// <summary>
    /// A column is 280 + 30 = 310 wide and a row 200 + 40 = 240 high, counted from the corner at
    /// -450. Index 5 in three columns is row 1, column 2: -450 + 620 = 170 and -450 + 240 = -210.
    /// With a count of 0, three columns fit exactly: 3 * 280 + 2 * 30 = 900.
    /// </summary>
    [Theory]
    [InlineData(3, 0, -450f, -450f)]
    [InlineData(3, 4, -140f, -210f)] // row 1, column 1
    [InlineData(0, 5, 170f, -210f)]  // columns fitted to the width: 3
    [InlineData(2, 3, -140f, -210f)]
    public void A_grid_places_cells_row_by_row(int columns, int index, float left, float top)
    {
        var (host, root) = UiTestScene.Create();
        var box = Ui.Box(root, "Grid", new Vector2(900, 900));
        box.AddComponent(new GridLayoutGroup { CellSize = new Vector2(280, 200), Spacing = new Vector2(30, 40), ConstraintCount = columns });
        var cells = Enumerable.Range(0, 7).Select(i => Ui.Box(box, $"c{i}", new Vector2(10, 10))).ToArray();
        host.Step();

        Assert.Equal(new Vector2(280, 200), cells[index].Size);
        Assert.Equal(new Vector2(left, top), cells[index].Position - cells[index].Size / 2);
    }

    [Fact]
    public void Rows_sized_by_their_text_and_nested_layouts_are_placed_in_the_same_frame()
    {
        var (host, root) = UiTestScene.Create();
        var list = Ui.ScrollList(root, new Vector2(400, 200), spacing: 10, padding: new Padding(0));
        list.Node.Anchor(0.5f, 0.5f);
        var content = list.Content!;
        // FixedTextMeasurer, size 20: 10 glyphs per 200 units, lines 24 high.
        string[] messages = ["hi", "this message wraps over two lines", "ok"];
        var rows = new List<Node>();
        foreach (var m in messages)
        {
            var row = Ui.Box(content, "Row", new Vector2(400, 10));
            var label = Ui.Label(row, m, 20, box: new Vector2(200, 10));
            // The padding adds 20 to the width and 16 to the height. The cap of 220 leaves 200 for
            // the text, the width of the label's box, so the long message wraps into two lines.
            row.AddComponent(new FitToText { Text = label, Padding = new Padding(10, 8, 10, 8), FitWidth = true, MaxWidth = 220 });
            rows.Add(row);
        }
        var inner = Ui.Box(content, "Inner", new Vector2(400, 0));
        inner.AddComponent(new VerticalLayoutGroup { FitContentHeight = true });
        Ui.Box(inner, "a", new Vector2(100, 70));
        // One step has to settle the whole chain: rows take their size from the text, the inner
        // column from its child, and only then can the content add them up.
        host.Step();

        Assert.Equal([40f, 64f, 40f], rows.Select(r => r.Size.Y).ToArray()); // 1, 2 and 1 lines + 16
        Assert.Equal([40f, 220f, 40f], rows.Select(r => r.Size.X).ToArray());
        Assert.Equal(70f, inner.Size.Y);
        // Four children with three gaps of 10 make 244, so the bottom of the 200-high viewport is
        // reached at an offset of 44.
        Assert.Equal(40 + 64 + 40 + 70 + 30, content.Size.Y);
        list.ScrollToBottom();
        host.Step();
        Assert.Equal(content.Size.Y - 200, list.Offset.Y, 2);
    }

    /// <summary>
    /// Makes a plain row clickable for the clipping test by passing each click on to the given
    /// action.
    /// </summary>
    private sealed class ClickCounter(Action onClick) : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) => onClick();
    }
}
