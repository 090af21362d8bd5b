using System.Numerics;

namespace Velmora.Engine;

/// <summary>Space kept free inside a layout's rectangle.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its node. It lays them out again when they change (count,
/// active flags or sizes, checked each frame without allocating) or after <see cref="MarkDirty"/>.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private int _signature;
    private bool _dirty = true;

    public Padding padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Sets the node's height from its children (so a scroll list's content grows).</summary>
    public bool fitContentHeight;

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
            h.Add(c.ActiveSelf);
            if (!c.ActiveSelf) continue;
            h.Add(c.Size);
            h.Add(c.Pivot);
        }
        return h.ToHashCode();
    }
}

/// <summary>Stacks the active children from the top, <see cref="spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Makes every child as wide as the inner width.</summary>
    public bool childControlWidth;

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
        if (n > 1) total += spacing * (n - 1);
        if (fitContentHeight) Node.Size = new Vector2(Node.Size.X, total + padding.Vertical);
        var r = Node.LocalRect;
        float innerW = r.Width - padding.Horizontal, innerH = r.Height - padding.Vertical;
        float y = r.Y + padding.Top + (fitContentHeight ? 0 : (innerH - total) * childAlignment.Vertical());
        float ha = childAlignment.Horizontal();
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            if (childControlWidth) c.Size = new Vector2(MathF.Max(0, innerW), c.Size.Y);
            PlaceTopLeft(c, r.X + padding.Left + (innerW - c.Size.X) * ha, y);
            y += c.Size.Y + spacing;
        }
    }
}

/// <summary>Lines the active children up from the left, <see cref="spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Makes every child as high as the inner height.</summary>
    public bool childControlHeight;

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
        if (n > 1) total += spacing * (n - 1);
        if (fitContentHeight) Node.Size = new Vector2(Node.Size.X, tallest + padding.Vertical);
        var r = Node.LocalRect;
        float innerW = r.Width - padding.Horizontal, innerH = r.Height - padding.Vertical;
        float x = r.X + padding.Left + (innerW - total) * childAlignment.Horizontal();
        float va = childAlignment.Vertical();
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            if (childControlHeight) c.Size = new Vector2(c.Size.X, MathF.Max(0, innerH));
            PlaceTopLeft(c, x, r.Y + padding.Top + (innerH - c.Size.Y) * va);
            x += c.Size.X + spacing;
        }
    }
}

/// <summary>Puts the active children in a grid of equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(200, 200);
    public Vector2 spacing;
    /// <summary>Number of columns; 0 fits as many as the width allows.</summary>
    public int constraintCount;

    public int Columns
    {
        get
        {
            if (constraintCount > 0) return constraintCount;
            float inner = Node.Size.X - padding.Horizontal;
            return Math.Max(1, (int)MathF.Floor((inner + spacing.X) / MathF.Max(1, cellSize.X + spacing.X)));
        }
    }

    protected override void Layout()
    {
        int n = ActiveChildCount();
        int cols = Columns;
        int rows = (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = rows == 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y;
        if (fitContentHeight) Node.Size = new Vector2(Node.Size.X, blockH + padding.Vertical);
        var r = Node.LocalRect;
        float innerW = r.Width - padding.Horizontal, innerH = r.Height - padding.Vertical;
        float left = r.X + padding.Left + (innerW - blockW) * childAlignment.Horizontal();
        float top = r.Y + padding.Top + (fitContentHeight ? 0 : (innerH - blockH) * childAlignment.Vertical());
        int i = 0;
        for (int ci = 0; ci < Node.ChildCount; ci++)
        {
            var c = Node.GetChild(ci);
            if (!c.ActiveSelf) continue;
            c.Size = cellSize;
            PlaceTopLeft(c, left + i % cols * (cellSize.X + spacing.X), top + i / cols * (cellSize.Y + spacing.Y));
            i++;
        }
    }
}
