using System.Numerics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// Sizes its node around a text (a chat bubble, a message row): the height follows the
/// wrapped text plus <see cref="Padding"/>; with <see cref="FitWidth"/> the width follows the
/// text too, up to <see cref="MaxWidth"/>. The text's own node is resized to the inner area.
/// </summary>
public sealed class FitToText : Component, ILayoutElement
{
    public Text? Text;
    public Padding Padding;
    public float MinHeight;
    public bool FitWidth;
    public float MaxWidth = 900;

    protected internal override void OnFirstActive() => Text ??= Node.GetInChildren<Text>(includeInactive: true);

    protected internal override void LateUpdate() => UpdateSize();

    public void UpdateSize()
    {
        if (Text is null || Text.IsDestroyed) return;
        var tn = Text.Node;
        float width = Node.Size.X;
        if (FitWidth)
        {
            width = MathF.Min(MaxWidth, Text.PreferredWidth + Padding.Horizontal);
            width = MathF.Max(width, Padding.Horizontal + 1);
        }
        float innerW = MathF.Max(1, width - Padding.Horizontal);
        if (tn != Node && tn.Size.X != innerW) tn.Size = new Vector2(innerW, tn.Size.Y);
        float height = MathF.Max(MinHeight, Text.PreferredHeight + Padding.Vertical);
        Node.Size = new Vector2(width, height);
        if (tn == Node) return;
        tn.Size = new Vector2(innerW, MathF.Max(1, height - Padding.Vertical));
        var r = Node.LocalRect;
        tn.Position = new Vector2(r.X + Padding.Left + tn.Pivot.X * tn.Size.X, r.Y + Padding.Top + tn.Pivot.Y * tn.Size.Y);
    }
}
