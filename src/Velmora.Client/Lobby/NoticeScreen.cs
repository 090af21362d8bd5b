using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Lobby;

/// <summary>
/// Builds the notice screen: a card with the notice's title, its day when the backend gives one,
/// its text and a button that closes it. The card is as tall as its text and stands in the
/// middle of the screen, so a short notice reads as a message rather than a half-empty page.
/// </summary>
public static class NoticeScreen
{
    public const string Name = "NoticePanel";
    /// <summary>The catalogue key of the button that closes the notice.</summary>
    public const string DoneLabel = "notice.done";

    private const float TitleTop = 180, TitleHeight = 150, DateHeight = 56, Gap = 50, ButtonHeight = 120, MinTextHeight = 60;

    public static NoticeManager Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "");
        if (sheet.Find("TitleBar")?.Find("Title")?.Get<Text>() is { } title) LocalText.Bind(title, "notice.title");
        var card = ClientStyle.CardAt(body, "NoticeCard", 20, new Vector2(ClientStyle.Width, 1100), border: Theme.Gold);
        var star = Ui.Icon(card, Painter.Of(card).Star(110, color: Theme.Gold), 110).Node;
        var n = new NoticeManager(client)
        {
            TitleTxt = ClientStyle.LineAt(card, "", Theme.HeadingSize, Theme.Gold, TitleTop, bold: true, name: "Title", align: TextAnchor.MiddleCenter, height: TitleHeight),
            DateTxt = ClientStyle.LineAt(card, "", Theme.SmallSize, Theme.TextMuted, TitleTop + TitleHeight, name: "Date", align: TextAnchor.MiddleCenter, height: DateHeight),
            ContentTxt = ClientStyle.LineAt(card, "", Theme.BodySize, Theme.TextPrimary, 350, 60, name: "Content", width: 880, height: 700, align: TextAnchor.UpperLeft),
        };
        var done = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(420, ButtonHeight), ButtonColors.Primary, () => sheet.SetVisible(false), "Done"), DoneLabel);
        n.Relayout = () => Fit(body, card, star, n, done.Node);
        Fit(body, card, star, n, done.Node);
        sheet.AddComponent(n);
        return n;
    }

    /// <summary>Sizes the card to its text (within the screen) and centres it in the body.</summary>
    private static void Fit(Node body, Node card, Node star, NoticeManager n, Node done)
    {
        bool dated = n.DateTxt is { } d && d.Content.Length > 0;
        n.DateTxt?.Node.SetVisible(dated);
        float textTop = TitleTop + TitleHeight + (dated ? DateHeight + 10 : 10);
        float maxText = body.Size.Y - 40 - textTop - Gap - ButtonHeight - Gap;
        float textHeight = n.ContentTxt is { } c ? Math.Clamp(c.PreferredHeight + 8, MinTextHeight, maxText) : MinTextHeight;
        float height = textTop + textHeight + Gap + ButtonHeight + Gap;

        card.Size = new Vector2(card.Size.X, height);
        card.Anchor(0.5f, 0f, 0, Math.Max(20, (body.Size.Y - height) / 2) + height / 2);
        star.Anchor(0.5f, 0f, 0, 100);
        Place(n.TitleTxt?.Node, TitleTop, TitleHeight);
        Place(n.DateTxt?.Node, TitleTop + TitleHeight, DateHeight);
        if (n.ContentTxt is { } content)
        {
            content.Node.Size = new Vector2(content.Node.Size.X, textHeight);
            Place(content.Node, textTop, textHeight, left: 60);
        }
        done.Anchor(0.5f, 0f, 0, textTop + textHeight + Gap + ButtonHeight / 2);
    }

    private static void Place(Node? label, float top, float height, float left = 40)
    {
        if (label is null) return;
        label.Anchor(0f, 0f, left + label.Size.X / 2, top + height / 2);
    }
}
