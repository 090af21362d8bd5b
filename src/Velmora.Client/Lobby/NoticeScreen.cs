using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>Builds the notice screen: a card with the notice's title and text.</summary>
public static class NoticeScreen
{
    public const string Name = "NoticePanel";

    public static NoticeManager Build(Node root)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Notice");
        var card = ClientStyle.CardAt(body, "NoticeCard", 20, new Vector2(ClientStyle.Width, 1100), border: Theme.Gold);
        Ui.Icon(card, Painter.Star(110, color: Theme.Gold), 110).Node.Anchor(0.5f, 0f, 0, 100);
        var n = new NoticeManager
        {
            titleTxt = ClientStyle.LineAt(card, "", Theme.HeadingSize, Theme.Gold, 180, bold: true, name: "Title", align: TextAnchor.MiddleCenter, height: 150),
            contentTxt = ClientStyle.LineAt(card, "", Theme.BodySize, Theme.TextPrimary, 350, 60, name: "Content", width: 880, height: 700, align: TextAnchor.UpperLeft),
        };
        sheet.AddComponent(n);
        return n;
    }
}
