using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// A vertical list that scrolls: the active children of <see cref="content"/> are stacked from
/// the top with a gap, the view clips them, and the wheel or a drag moves them.
/// </summary>
public sealed class StackList : Component, IClipper, IScrollHandler, IDragHandler
{
    public Node content = null!;
    public float spacing = Theme.Spacing;
    public float padding = 12;
    public float wheelStep = 120;
    private float _offset;
    /// <summary>Shown while rows continue below the view: a fade over the last row and a scroll bar.</summary>
    public Node? fade, bar, thumb;
    public const float BarWidth = 8, FadeHeight = 90;

    public bool ClipChildren => true;

    /// <summary>A clipped list of the given size under <paramref name="parent"/>; items go under the returned content node.</summary>
    public static Node Create(Node parent, string name, Vector2 size, out StackList list)
    {
        var view = Ui.Box(parent, name, size);
        view.AddComponent(new Image { color = Color.Clear });
        var content = view.CreateChild("Content");
        content.Size = new Vector2(size.X, size.Y);
        // Over the rows: the fade at the bottom edge and the bar at the right one.
        var fade = Ui.Box(view, "MoreBelow", new Vector2(size.X, FadeHeight));
        fade.AddComponent(new Image { sprite = Painter.Gradient(8, 64, Theme.BackgroundBottom.WithAlpha(0f), Theme.BackgroundBottom.WithAlpha(0.95f)), raycastTarget = false });
        fade.Anchor(0.5f, 1f, 0, -FadeHeight / 2);
        var bar = Ui.Rect(view, "ScrollBar", new Vector2(BarWidth, size.Y - 24), Color.White.WithAlpha(0.12f), BarWidth / 2).Node;
        bar.Anchor(1f, 0.5f, -BarWidth, 0);
        bar.GetComponent<Image>()!.raycastTarget = false;
        var thumb = Ui.Rect(bar, "Thumb", new Vector2(BarWidth, 80), Theme.Gold.WithAlpha(0.8f), BarWidth / 2).Node;
        thumb.GetComponent<Image>()!.raycastTarget = false;
        fade.SetActive(false);
        bar.SetActive(false);
        list = view.AddComponent(new StackList { content = content, fade = fade, bar = bar, thumb = thumb });
        return content;
    }

    public float ContentHeight
    {
        get
        {
            float h = padding;
            // Indexed, not foreach: an interface enumerator is boxed when the JIT does not remove it.
            var children = content.Children;
            for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) h += children[i].Size.Y + spacing;
            return h;
        }
    }

    protected override void LateUpdate()
    {
        float total = ContentHeight;
        float max = MathF.Max(0, total - Node.Size.Y);
        _offset = Math.Clamp(_offset, 0, max);
        ShowMore(total, max);
        float y = -Node.Size.Y / 2 + padding - _offset;
        var children = content.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            c.Position = new Vector2(0, y + c.Pivot.Y * c.Size.Y);
            y += c.Size.Y + spacing;
        }
    }

    private void ShowMore(float total, float max)
    {
        bool scrolls = max > 1f;
        bool below = _offset < max - 1f;
        if (fade is not null && fade.ActiveSelf != below) fade.SetActive(below);
        if (bar is null || thumb is null) return;
        if (bar.ActiveSelf != scrolls) bar.SetActive(scrolls);
        if (!scrolls) return;
        float track = bar.Size.Y;
        float length = MathF.Max(40f, track * Node.Size.Y / total);
        var size = new Vector2(BarWidth, length);
        if (thumb.Size != size) thumb.Size = size;
        var at = new Vector2(0, -track / 2 + length / 2 + (track - length) * (_offset / max));
        if (thumb.Position != at) thumb.Position = at;
    }

    public void OnScroll(PointerEvent e) => _offset -= e.Scroll * wheelStep;
    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => _offset -= e.Delta.Y;
    public void OnEndDrag(PointerEvent e) { }
}
