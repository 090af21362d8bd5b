using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>Space kept free inside a layout's rectangle.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its node. It lays them out again when they change (which nodes,
/// active flags or sizes, checked each frame without allocating) or after <see cref="MarkDirty"/>.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private int _signature;
    private bool _dirty = true;

    public Padding Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    /// <summary>Sets the node's height from its children (so a scroll list's content grows).</summary>
    public bool FitContentHeight;

    public void MarkDirty() => _dirty = true;

    void ILayoutElement.UpdateSize() => LayoutIfNeeded();

    /// <summary>Lays out now if anything changed since the last layout (children that size
    /// themselves go first).</summary>
    public void LayoutIfNeeded()
    {
        SizeChildren();
        int sig = Signature();
        if (!_dirty && sig == _signature) return;
        Layout();
        _dirty = false;
        _signature = Signature(); // the layout may have resized children or the node
    }

    /// <summary>Lays out now.</summary>
    public void LayoutNow()
    {
        _dirty = true;
        LayoutIfNeeded();
    }

    protected internal override void Start() => LayoutIfNeeded();
    protected internal override void LateUpdate() => LayoutIfNeeded();

    protected abstract void Layout();

    /// <summary>Places a child by its top-left corner in the node's coordinates.</summary>
    protected static void PlaceTopLeft(Node child, float left, float top) =>
        child.Position = new Vector2(left + child.Pivot.X * child.Size.X, top + child.Pivot.Y * child.Size.Y);

    protected int ActiveChildCount()
    {
        int n = 0;
        for (int i = 0; i < Node.ChildCount; i++) if (Node.GetChild(i).ActiveSelf) n++;
        return n;
    }

    private void SizeChildren()
    {
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            var comps = child.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ILayoutElement e && comps[k].Enabled && !comps[k].IsDestroyed) e.UpdateSize();
        }
    }

    private int Signature()
    {
        var h = new HashCode();
        h.Add(Node.Size);
        h.Add(Node.Pivot);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            // Which node sits here, not only how big: a list rebuilt with as many rows of the
            // same size has new rows still at their template's place.
            h.Add(RuntimeHelpers.GetHashCode(c));
            h.Add(c.ActiveSelf);
            if (!c.ActiveSelf) continue;
            h.Add(c.Size);
            h.Add(c.Pivot);
        }
        return h.ToHashCode();
    }
}

/// <summary>Stacks the active children from the top, <see cref="Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    /// <summary>Makes every child as wide as the inner width.</summary>
    public bool ChildControlWidth;

    protected override void Layout()
    {
        float total = 0;
        int n = 0;
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            total += c.Size.Y;
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        if (FitContentHeight) Node.Size = new Vector2(Node.Size.X, total + Padding.Vertical);
        var r = Node.LocalRect;
        float innerW = r.Width - Padding.Horizontal, innerH = r.Height - Padding.Vertical;
        float y = r.Y + Padding.Top + (FitContentHeight ? 0 : (innerH - total) * ChildAlignment.Vertical());
        float ha = ChildAlignment.Horizontal();
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            if (ChildControlWidth) c.Size = new Vector2(MathF.Max(0, innerW), c.Size.Y);
            PlaceTopLeft(c, r.X + Padding.Left + (innerW - c.Size.X) * ha, y);
            y += c.Size.Y + Spacing;
        }
    }
}

/// <summary>Lines the active children up from the left, <see cref="Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing;
    /// <summary>Makes every child as high as the inner height.</summary>
    public bool ChildControlHeight;

    protected override void Layout()
    {
        float total = 0, tallest = 0;
        int n = 0;
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            total += c.Size.X;
            tallest = MathF.Max(tallest, c.Size.Y);
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        if (FitContentHeight) Node.Size = new Vector2(Node.Size.X, tallest + Padding.Vertical);
        var r = Node.LocalRect;
        float innerW = r.Width - Padding.Horizontal, innerH = r.Height - Padding.Vertical;
        float x = r.X + Padding.Left + (innerW - total) * ChildAlignment.Horizontal();
        float va = ChildAlignment.Vertical();
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            if (ChildControlHeight) c.Size = new Vector2(c.Size.X, MathF.Max(0, innerH));
            PlaceTopLeft(c, x, r.Y + Padding.Top + (innerH - c.Size.Y) * va);
            x += c.Size.X + Spacing;
        }
    }
}

/// <summary>Puts the active children in a grid of equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(200, 200);
    public Vector2 Spacing;
    /// <summary>Number of columns; 0 fits as many as the width allows.</summary>
    public int ConstraintCount;

    public int Columns
    {
        get
        {
            if (ConstraintCount > 0) return ConstraintCount;
            float inner = Node.Size.X - Padding.Horizontal;
            return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X)));
        }
    }

    protected override void Layout()
    {
        int n = ActiveChildCount();
        int cols = Columns;
        int rows = (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y;
        if (FitContentHeight) Node.Size = new Vector2(Node.Size.X, blockH + Padding.Vertical);
        var r = Node.LocalRect;
        float innerW = r.Width - Padding.Horizontal, innerH = r.Height - Padding.Vertical;
        float left = r.X + Padding.Left + (innerW - blockW) * ChildAlignment.Horizontal();
        float top = r.Y + Padding.Top + (FitContentHeight ? 0 : (innerH - blockH) * ChildAlignment.Vertical());
        int i = 0;
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            c.Size = CellSize;
            PlaceTopLeft(c, left + i % cols * (CellSize.X + Spacing.X), top + i / cols * (CellSize.Y + Spacing.Y));
            i++;
        }
    }
}
