/*
 * Lays out the referral earnings screen and joins its nodes to a ReferralListPopulator, which
 * loads and fills them. Build makes the code card, the column heads, the scrolling list, a hidden
 * row template and the empty note, and only then creates the populator with references to them.
 * Row builds the template that the populator clones for each transaction. HowItWorksSteps adds the
 * explanation under the list in every edition but Coins, where the list takes that space instead.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds the referral earnings screen: column heads and one row per transaction.</summary>
public static class ReferralsScreen
{
    public const string Name = "ReferralsPanel";
    /// <summary>The list's height when the steps of a referral stand under it.</summary>
    public const float ListWithSteps = 790f, StepsHeight = 350f;

    /// <summary>
    /// The returned populator has no OnInvite yet, so the Invite button does nothing until the
    /// caller sets it.
    /// </summary>
    public static ReferralListPopulator Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Referral Earnings");
        ScreenTitle.Bind(sheet, "referral.title");
        // Made last, with every part it drives; the controls call it once it exists.
        ReferralListPopulator populator = null!;
        var code = ClientStyle.CardAt(body, "CodeCard", 10, new Vector2(ClientStyle.Width, 330), border: Theme.Gold);
        LocalText.Bind(ClientStyle.LineAt(code, "", Theme.SmallSize, Theme.TextMuted, 30, 50, width: 500), "referral.your_code");
        var codeText = ClientStyle.LineAt(code, "", 64, Theme.Gold, 74, 50, bold: true, name: "Code", width: 440, height: 96);
        // The lambda reads the variable when clicked, by which time the populator is assigned.
        // Passing populator.CopyCode directly would fail here, while the variable is still null;
        // the Invite button below is wired the same way for the same reason.
        var copy = Ui.IconButton(code, Painter.Of(code).Copy(56), 90, ButtonColors.Secondary, () => populator.CopyCode(), "CopyCode");
        copy.Node.Anchor(0f, 0f, 540, 122);
        // Opens the Refer & Earn popup again (the lobby wires it).
        var how = Ui.IconButton(code, Painter.Of(code).Info(40), 56, ButtonColors.Info, null, "HowItWorks");
        how.Node.Anchor(0f, 0f, 370, 48);
        var howItWorks = how;
        LocalText.Bind(ClientStyle.LineAt(code, "", Theme.SmallSize, Theme.TextMuted, 30, 640, width: 320, align: TextAnchor.MiddleRight), "referral.total");
        // Shows zero in the edition's form until Populate writes the sum of the rows.
        var totalText = ClientStyle.LineAt(code, Session.Paise.Zero.Amount(client.Config.Edition), 64, Theme.Green, 74, 640, bold: true, name: "Total", width: 320, height: 96, align: TextAnchor.MiddleRight);
        var invite = ClientStyle.ButtonAt(code, "", new Vector2(920, 110), ButtonColors.Success, () => populator.Invite(), 500, 250, "Invite");
        LocalText.Bind(invite, "referral.invite");
        Ui.Icon(invite.Node, Painter.Of(invite.Node).Share(52), 52).Node.Anchor(0f, 0.5f, 150, -4);
        // The heads line up with the columns laid out in Row: "#" starts at 24 like the number,
        // the player head at 96 like the avatar's left edge, and the earned head ends at 970 (560
        // + 410) like the amount (580 + 390). Move both together.
        var head = ClientStyle.CardAt(body, "Head", 360, new Vector2(ClientStyle.Width, 100), ClientStyle.CardLight);
        ClientStyle.LineAt(head, "#", Theme.SmallSize, Theme.TextMuted, 20, 24, width: 50, height: 60);
        LocalText.Bind(ClientStyle.LineAt(head, "", Theme.SmallSize, Theme.TextMuted, 20, 96, width: 400, height: 60), "referral.player");
        LocalText.Bind(ClientStyle.LineAt(head, "", Theme.SmallSize, Theme.TextMuted, 20, 560, width: 410, height: 60, align: TextAnchor.MiddleRight), "referral.earned");
        // Where referrals pay, how they do stands under the list (which scrolls when it is longer); coin play has no shares.
        bool pays = client.Config.Edition != Edition.Coins;
        float listHeight = pays ? ListWithSteps : 1170;
        var list = Ui.ScrollList(body, new Vector2(ClientStyle.Width, listHeight), 14, name: "Referrals");
        // The position is the list's centre, so half the height is added to keep its top at 480.
        // With steps, 790 high, it runs from 480 to 1270; without them, 1170 high, from 480 to
        // 1650.
        list.Node.Anchor(0.5f, 0f, 0, 480 + listHeight / 2);
        if (pays) HowItWorksSteps(body);
        // Only this holder is hidden, not the row inside it, so the template stays out of sight
        // while its clones, placed under the list's content, can be seen.
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var row = Ui.Panel(templates, "ReferralRow", new Vector2(ClientStyle.Width, 130), ClientStyle.CardColor, Theme.RadiusMedium);
        // The ReferralItem must sit on the row node itself, because Populate looks for it on the
        // clone and leaves the row unfilled if it is missing.
        row.AddComponent(Row(row, client));
        templates.SetVisible(false);
        var empty = LocalText.Bind(ClientStyle.LineAt(body, "",
            Theme.BodySize, Theme.TextMuted, 560, 80, name: "EmptyNote", width: 880, height: 260, align: TextAnchor.MiddleCenter),
            client.Config.Edition == Session.Edition.Coins ? "referral.none_coins" : "referral.none");
        // Hidden until an answer without rows arrives, so the screen does not say that nothing was
        // earned while the request is running or after it failed.
        empty.Node.SetVisible(false);
        var contentParent = list.Content;
        var referralItemTemplate = row;
        var emptyNote = empty.Node;
        populator = new ReferralListPopulator(client)
        {
            CodeText = codeText,
            HowItWorks = howItWorks,
            TotalText = totalText,
            ContentParent = contentParent,
            ReferralItemTemplate = referralItemTemplate,
            EmptyNote = emptyNote,
        };
        // Added once its parts are set, since Start writes CodeText and begins loading.
        sheet.AddComponent(populator);
        // Levels and dates are written into the rows as finished text rather than bound to a
        // catalogue key, so a new language needs the rows made again.
        LanguageFollower.On(sheet, populator.LanguageChanged);
        return populator;
    }

    /// <summary>How referrals pay, in three steps under the list.</summary>
    private static void HowItWorksSteps(Node body)
    {
        var steps = HowItWorks.Build(body, "HowItWorksSteps", new Vector2(ClientStyle.Width, StepsHeight), "look.how",
            new HowItWorksStep(p => p.Share(56), Theme.GreenDark, "look.refer.share", "look.refer.share_body"),
            new HowItWorksStep(p => p.Person(56), Theme.BlueDark, "look.refer.join", "look.refer.join_body"),
            new HowItWorksStep(p => p.Coin(56), Theme.PurpleDark, "look.refer.earn", "look.refer.earn_body"));
        // Puts the bottom of the steps at 1650, where the longer list of the Coins edition ends:
        // the centre is 1650 - 175 = 1475, so they start at 1300, 30 below the shortened list.
        steps.Anchor(0.5f, 0f, 0, 1650 - StepsHeight / 2);
    }

    /// <summary>A row: the number, the referred player's avatar and name with the level under it, then what was earned
    /// and when, on the right.</summary>
    private static ReferralItem Row(Node row, ScreenServices client)
    {
        var number = ClientStyle.LineAt(row, "", 30, Theme.TextMuted, 35, 24, bold: true, name: "Number", width: 50, height: 60);
        var avatar = Ui.Icon(row, Avatars.Unknown, 84, name: "Avatar");
        avatar.PreserveAspect = true;
        // The centre is the left edge, 96, plus half the 84 width: the avatar covers 96 to 180,
        // and the name starts at 200.
        avatar.Node.Anchor(0f, 0.5f, 96 + 42, 0);
        var name = ClientStyle.LineAt(row, "", 34, Theme.TextPrimary, 18, 200, bold: true, name: "Name", width: 370, height: 52);
        name.Wrap = false;
        // A long name stays on one line and shrinks from 34 to no less than 22 to fit its 370
        // width.
        name.ResizeTextForBestFit = true;
        name.ResizeTextMinSize = 22;
        var level = ClientStyle.LineAt(row, "", 26, Theme.TextMuted, 72, 200, name: "Level", width: 370, height: 40);
        var amount = ClientStyle.LineAt(row, "", 38, Theme.Green, 18, 580, bold: true, name: "Amount", width: 390, height: 52, align: TextAnchor.MiddleRight);
        var date = ClientStyle.LineAt(row, "", 26, Theme.TextMuted, 72, 580, name: "Date", width: 390, height: 40, align: TextAnchor.MiddleRight);
        return new ReferralItem(client) { SnoText = number, NameText = name, Avatar = avatar, LevelText = level, AmountText = amount, DateText = date };
    }
}
