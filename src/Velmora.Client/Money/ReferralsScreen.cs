using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds the referral earnings screen: column heads and one row per transaction.</summary>
public static class ReferralsScreen
{
    public const string Name = "ReferralsPanel";

    public static ReferralListPopulator Build(Node root)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Referral Earnings");
        var populator = new ReferralListPopulator();
        var code = ClientStyle.CardAt(body, "CodeCard", 10, new Vector2(ClientStyle.Width, 330), border: Theme.Gold);
        ClientStyle.LineAt(code, "Your referral code", Theme.SmallSize, Theme.TextMuted, 30, 50, width: 500);
        populator.CodeText = ClientStyle.LineAt(code, "", 64, Theme.Gold, 74, 50, bold: true, name: "Code", width: 440, height: 96);
        var copy = Ui.IconButton(code, Painter.Of(code).Copy(56), 90, ButtonColors.Secondary, populator.CopyCode, "CopyCode");
        copy.Node.Anchor(0f, 0f, 540, 122);
        // Opens the Refer & Earn popup again (the lobby wires it).
        var how = Ui.IconButton(code, Painter.Of(code).Info(40), 56, ButtonColors.Info, null, "HowItWorks");
        how.Node.Anchor(0f, 0f, 370, 48);
        populator.HowItWorks = how;
        ClientStyle.LineAt(code, "Total earned", Theme.SmallSize, Theme.TextMuted, 30, 640, width: 320, align: TextAnchor.MiddleRight);
        populator.TotalText = ClientStyle.LineAt(code, Session.Paise.Zero.Amount(root.Game.Edition()), 64, Theme.Green, 74, 640, bold: true, name: "Total", width: 320, height: 96, align: TextAnchor.MiddleRight);
        var invite = ClientStyle.ButtonAt(code, "Invite friends", new Vector2(920, 110), ButtonColors.Success, populator.Invite, 500, 250, "Invite");
        Ui.Icon(invite.Node, Painter.Of(invite.Node).Share(52), 52).Node.Anchor(0f, 0.5f, 150, -4);
        var head = ClientStyle.CardAt(body, "Head", 360, new Vector2(ClientStyle.Width, 100), ClientStyle.CardLight);
        Columns(head, Theme.SmallSize, Theme.TextMuted, "#", "Player", "Level", "Earned", "Date");
        var list = Ui.ScrollList(body, new Vector2(ClientStyle.Width, 1170), 14, name: "Referrals");
        list.Node.Anchor(0.5f, 0f, 0, 480 + 585);
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var row = Ui.Panel(templates, "ReferralRow", new Vector2(ClientStyle.Width, 130), ClientStyle.CardColor, Theme.RadiusMedium);
        var texts = Columns(row, 34, Theme.TextPrimary, "", "", "", "", "");
        texts[3].Color = Theme.Green;
        texts[3].Bold = true;
        texts[4].Color = Theme.TextMuted;
        texts[4].FontSize = 28;
        row.AddComponent(new ReferralItem { SnoText = texts[0], PlayerIdText = texts[1], LevelText = texts[2], AmountText = texts[3], DateText = texts[4] });
        templates.SetActive(false);
        var empty = ClientStyle.LineAt(body, EditionTexts.NoReferralsYet(root.Game.Edition()),
            Theme.BodySize, Theme.TextMuted, 560, 80, name: "EmptyNote", width: 880, height: 260, align: TextAnchor.MiddleCenter);
        empty.Node.SetActive(false);
        populator.ContentParent = list.Content;
        populator.ReferralItemTemplate = row;
        populator.EmptyNote = empty.Node;
        sheet.AddComponent(populator);
        return populator;
    }

    private static Text[] Columns(Node card, float size, Color color, params string[] values)
    {
        float[] lefts = [24, 100, 360, 540, 710];
        float[] widths = [70, 250, 170, 160, 270];
        var texts = new Text[values.Length];
        for (int i = 0; i < values.Length; i++)
            texts[i] = ClientStyle.LineAt(card, values[i], size, color, (card.Size.Y - size * 2.4f) / 2, lefts[i], i == 0, name: "Col" + i, width: widths[i], height: size * 2.4f);
        return texts;
    }
}
