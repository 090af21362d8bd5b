using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Sizes its node around a text (a chat bubble, a message row): the height follows the
/// wrapped text plus <see cref="padding"/>; with <see cref="fitWidth"/> the width follows the
/// text too, up to <see cref="maxWidth"/>. The text's own node is resized to the inner area.
/// </summary>
public sealed class FitToText : Component, ILayoutElement
{
    public Text? text;
    public Padding padding;
    public float minHeight;
    public bool fitWidth;
    public float maxWidth = 900;

    protected internal override void Awake() => text ??= Node.GetComponentInChildren<Text>(includeInactive: true);

    protected internal override void LateUpdate() => UpdateSize();

    public void UpdateSize()
    {
        if (text is null || text.IsDestroyed) return;
        var tn = text.Node;
        float width = Node.Size.X;
        if (fitWidth)
        {
            width = MathF.Min(maxWidth, text.preferredWidth + padding.Horizontal);
            width = MathF.Max(width, padding.Horizontal + 1);
        }
        float innerW = MathF.Max(1, width - padding.Horizontal);
        if (tn != Node && tn.Size.X != innerW) tn.Size = new Vector2(innerW, tn.Size.Y);
        float height = MathF.Max(minHeight, text.preferredHeight + padding.Vertical);
        Node.Size = new Vector2(width, height);
        if (tn == Node) return;
        tn.Size = new Vector2(innerW, MathF.Max(1, height - padding.Vertical));
        var r = Node.LocalRect;
        tn.Position = new Vector2(r.X + padding.Left + tn.Pivot.X * tn.Size.X, r.Y + padding.Top + tn.Pivot.Y * tn.Size.Y);
    }
}
