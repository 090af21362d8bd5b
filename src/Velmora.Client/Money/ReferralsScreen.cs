using System.Numerics;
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
        var head = ClientStyle.CardAt(body, "Head", 10, new Vector2(ClientStyle.Width, 100), ClientStyle.CardLight);
        Columns(head, Theme.SmallSize, Theme.TextMuted, "#", "Player", "Level", "Earned", "Date");
        var list = Ui.ScrollList(body, new Vector2(ClientStyle.Width, 1520), 14, name: "Referrals");
        list.Node.Anchor(0.5f, 0f, 0, 130 + 760);
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var row = Ui.Panel(templates, "ReferralRow", new Vector2(ClientStyle.Width, 130), ClientStyle.CardColor, Theme.RadiusMedium);
        var texts = Columns(row, 34, Theme.TextPrimary, "", "", "", "", "");
        texts[3].color = Theme.Green;
        texts[3].bold = true;
        texts[4].color = Theme.TextMuted;
        texts[4].fontSize = 28;
        row.AddComponent(new ReferralItem { snoText = texts[0], playerIdText = texts[1], levelText = texts[2], amountText = texts[3], dateText = texts[4] });
        templates.SetActive(false);
        var empty = ClientStyle.LineAt(body, "No referral earnings yet.\nShare your referral code from your profile: you earn a share of every recharge the friends you invite make.",
            Theme.BodySize, Theme.TextMuted, 200, 80, name: "EmptyNote", width: 880, height: 260, align: TextAnchor.MiddleCenter);
        empty.Node.SetActive(false);
        var populator = new ReferralListPopulator { contentParent = list.content, referralItemTemplate = row, emptyNote = empty.Node };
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
