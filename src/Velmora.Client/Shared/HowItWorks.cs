using System.Globalization;
using System.Numerics;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>One step of a "how it works" row: its icon on a coloured disc, its catalogue title and, if any, a line under it.</summary>
public readonly record struct HowItWorksStep(Func<Painter, Sprite> Icon, Color Disc, string TitleKey, string? BodyKey = null);

/// <summary>
/// A row of numbered step tiles that tells a new player how a screen's feature works, for the room a short list
/// leaves under it. Texts come from the catalogues, so they follow the player's language.
/// </summary>
public static class HowItWorks
{
    public const float Gap = 20f, BadgeSize = 60f;

    /// <summary>The row under an optional heading; <paramref name="size"/> is the whole block's.</summary>
    public static Node Build(Node parent, string name, Vector2 size, string? headingKey, params HowItWorksStep[] steps)
    {
        var block = Ui.Box(parent, name, size);
        float top = 0;
        if (headingKey is not null)
        {
            var heading = ClientStyle.LineAt(block, "", Theme.BodySize, Theme.Gold, 0, 20, bold: true, name: "Heading", width: size.X - 40);
            LocalText.Bind(heading, headingKey);
            top = heading.Node.Size.Y + 12;
        }
        float width = (size.X - Gap * (steps.Length - 1)) / steps.Length;
        for (int i = 0; i < steps.Length; i++)
            Tile(block, i, steps[i], new Vector2(width, size.Y - top), i * (width + Gap), top);
        return block;
    }

    private static void Tile(Node block, int index, HowItWorksStep step, Vector2 size, float left, float top)
    {
        var tile = ClientStyle.Tile(block, "Step" + (index + 1).ToString(CultureInfo.InvariantCulture), size, ClientStyle.CardColor, left, top);
        var painter = Painter.Of(tile);
        // Without a line under the title the tile is a short one: a smaller disc, the title right under it.
        bool compact = step.BodyKey is null;
        float discSize = compact ? 84 : 104, discTop = compact ? 22 : 30;
        var disc = Ui.Icon(tile, painter.Circle((int)discSize), discSize, step.Disc, "Disc");
        disc.Node.Anchor(0.5f, 0f, 0, discTop + discSize / 2);
        Ui.Icon(disc.Node, step.Icon(painter), discSize * 0.54f, name: "Icon");
        // The step's number on a gold badge at the disc's shoulder.
        var badge = Ui.Icon(tile, painter.Circle((int)BadgeSize), BadgeSize, Theme.Gold, "Badge");
        badge.Node.Anchor(0.5f, 0f, discSize / 2, discTop + 12);
        // The number's box well inside the badge, so that what lies around it is the gold it is read against.
        Ui.Label(badge.Node, (index + 1).ToString(CultureInfo.InvariantCulture), 30, Theme.TextDark, box: new Vector2(26, 32), bold: true, name: "Number");
        var title = ClientStyle.LineAt(tile, "", 30, Theme.TextPrimary, discTop + discSize + 12, 14, bold: true, name: "Title", width: size.X - 28, align: TextAnchor.MiddleCenter);
        title.ResizeTextForBestFit = true;
        title.ResizeTextMinSize = 22;
        LocalText.Bind(title, step.TitleKey);
        if (step.BodyKey is null) return;
        var body = ClientStyle.LineAt(tile, "", 26, Theme.TextMuted, 200, 16, name: "Body", width: size.X - 32, height: size.Y - 210, align: TextAnchor.UpperCenter);
        body.Wrap = true;
        LocalText.Bind(body, step.BodyKey);
    }
}
