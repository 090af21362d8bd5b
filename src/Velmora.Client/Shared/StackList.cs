using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// A vertical list that scrolls: the active children of <see cref="Content"/> are stacked from
/// the top with a gap, the view clips them, and the wheel or a drag moves them.
/// </summary>
public sealed class StackList : Component, IClipper, IScrollHandler, IDragHandler
{
    public Node Content { get; init; } = null!;
    public float Spacing { get; init; } = Theme.Spacing;
    public float Padding { get; init; } = 12;
    public float WheelStep { get; init; } = 120;
    private float _offset;
    /// <summary>Shown while rows continue below the view: a fade over the last row and a scroll bar.</summary>
    public Node? Fade { get; init; }
    public Node? Bar { get; init; }
    public Node? Thumb { get; init; }
    public const float BarWidth = 8, FadeHeight = 90;

    public bool ClipChildren => true;

    /// <summary>A clipped list of the given size under <paramref name="parent"/>; items go under the returned content node.</summary>
    public static Node Create(Node parent, string name, Vector2 size, out StackList list)
    {
        var view = Ui.Box(parent, name, size);
        view.AddComponent(new Image { Color = Color.Clear });
        var content = view.CreateChild("Content");
        content.Size = new Vector2(size.X, size.Y);
        // Over the rows: the fade at the bottom edge and the bar at the right one.
        var fade = Ui.Box(view, "MoreBelow", new Vector2(size.X, FadeHeight));
        fade.AddComponent(new Image { Sprite = Painter.Of(fade).Gradient(8, 64, Theme.BackgroundBottom.WithAlpha(0f), Theme.BackgroundBottom.WithAlpha(0.95f)), RaycastTarget = false });
        fade.Anchor(0.5f, 1f, 0, -FadeHeight / 2);
        var bar = Ui.Rect(view, "ScrollBar", new Vector2(BarWidth, size.Y - 24), Color.White.WithAlpha(0.12f), BarWidth / 2).Node;
        bar.Anchor(1f, 0.5f, -BarWidth, 0);
        bar.Get<Image>()!.RaycastTarget = false;
        var thumb = Ui.Rect(bar, "Thumb", new Vector2(BarWidth, 80), Theme.Gold.WithAlpha(0.8f), BarWidth / 2).Node;
        thumb.Get<Image>()!.RaycastTarget = false;
        fade.SetVisible(false);
        bar.SetVisible(false);
        list = view.AddComponent(new StackList { Content = content, Fade = fade, Bar = bar, Thumb = thumb });
        return content;
    }

    public float ContentHeight
    {
        get
        {
            float h = Padding;
            // Indexed, not foreach: an interface enumerator is boxed when the JIT does not remove it.
            var children = Content.Children;
            for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) h += children[i].Size.Y + Spacing;
            return h;
        }
    }

    protected override void LateUpdate()
    {
        float total = ContentHeight;
        float max = MathF.Max(0, total - Node.Size.Y);
        _offset = Math.Clamp(_offset, 0, max);
        ShowMore(total, max);
        float y = -Node.Size.Y / 2 + Padding - _offset;
        var children = Content.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            c.Position = new Vector2(0, y + c.Pivot.Y * c.Size.Y);
            y += c.Size.Y + Spacing;
        }
    }

    private void ShowMore(float total, float max)
    {
        bool scrolls = max > 1f;
        bool below = _offset < max - 1f;
        if (Fade is not null && Fade.ActiveSelf != below) Fade.SetVisible(below);
        if (Bar is null || Thumb is null) return;
        if (Bar.ActiveSelf != scrolls) Bar.SetVisible(scrolls);
        if (!scrolls) return;
        float track = Bar.Size.Y;
        float length = MathF.Max(40f, track * Node.Size.Y / total);
        var size = new Vector2(BarWidth, length);
        if (Thumb.Size != size) Thumb.Size = size;
        var at = new Vector2(0, -track / 2 + length / 2 + (track - length) * (_offset / max));
        if (Thumb.Position != at) Thumb.Position = at;
    }

    public void OnScroll(PointerEvent e) => _offset -= e.Scroll * WheelStep;
    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => _offset -= e.Delta.Y;
    public void OnEndDrag(PointerEvent e) { }
}
