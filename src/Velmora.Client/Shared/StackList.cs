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

    public bool ClipChildren => true;

    /// <summary>A clipped list of the given size under <paramref name="parent"/>; items go under the returned content node.</summary>
    public static Node Create(Node parent, string name, Vector2 size, out StackList list)
    {
        var view = Ui.Box(parent, name, size);
        view.AddComponent(new Image { color = Color.Clear });
        var content = view.CreateChild("Content");
        content.Size = new Vector2(size.X, size.Y);
        list = view.AddComponent(new StackList { content = content });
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
        float max = MathF.Max(0, ContentHeight - Node.Size.Y);
        _offset = Math.Clamp(_offset, 0, max);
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

    public void OnScroll(PointerEvent e) => _offset -= e.Scroll * wheelStep;
    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => _offset -= e.Delta.Y;
    public void OnEndDrag(PointerEvent e) { }
}
