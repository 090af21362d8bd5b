/*
 * Lays out the withdrawal screen as a tree of nodes and hands the parts that change to a
 * Withdrawal component, which does the checks, requests and redrawing. Build runs the order:
 * balance card, payout card, request list, the two hidden forms, then the component, made last
 * because it takes its parts only at construction. Buttons are made before that component exists,
 * so their callbacks go through the shared variable w, or a function returning it, and read it at
 * the click. Captions are created empty and filled by binding a catalogue key.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds the withdrawal screen: balance and request, payout details with their forms, and the history.</summary>
public static class WithdrawalScreen
{
    public const string Name = "WithdrawalPanel";

    /// <summary>
    /// Returns the component already attached to the sheet. No callback that uses w may run before
    /// w is assigned near the end, since until then it is null.
    /// </summary>
    public static Withdrawal Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Withdraw");
        ScreenTitle.Bind(sheet, "withdraw.title");
        // Made last, with every part it drives; the controls call it once it exists.
        Withdrawal w = null!;

        var balance = ClientStyle.CardAt(body, "BalanceCard", 10, new Vector2(ClientStyle.Width, 430), border: Theme.Gold);
        Bind(ClientStyle.LineAt(balance, "", Theme.BodySize, Theme.TextMuted, 30), "withdraw.balance");
        // Zero is only a first value: Withdrawal writes the session's win wallet here in Start and
        // again whenever that balance changes.
        var availableWalletTxt = ClientStyle.LineAt(balance, Session.Paise.Zero.Balance(client.Config.Edition), 80, Theme.Gold, 84, bold: true, name: "AvailableWallet", height: 110);
        // Digits and a dot: "300.50" stays on screen to be answered, not joined into 30050.
        var requestAmountField = Ui.Input(balance, "", InputContentType.Decimal, new Vector2(560, Theme.InputHeight), "RequestAmount", 10);
        // Offsets are written as margin plus half the size: 40 + 280 puts the 560-wide field from
        // 40 to 600, and the 330-wide button beside it, at 1000 - 40 - 165 = 795, runs from 630 to
        // 960.
        requestAmountField.Node.Anchor(0f, 0f, 40 + 280, 220 + 64);
        LocalText.Bind(ClientStyle.ButtonAt(balance, "", new Vector2(330, Theme.InputHeight), ButtonColors.Success, () => w.SubmitWithdrawalRequest(), 1000 - 40 - 165, 220 + 64, "Submit"), "withdraw.submit");
        // A line of its own under the amount field, not glued to it.
        Bind(ClientStyle.LineAt(balance, "", Theme.SmallSize, Theme.TextMuted, 370, name: "WithdrawableNote", height: 40), client.Config.Edition == Edition.Coins ? "withdraw.coins_note" : "withdraw.winnings_note");

        // All seven values are Text, so the compiler would not notice two of them swapped; keep
        // this order equal to the tuple PayoutCard returns.
        var (upiAddressTxt, bankNameTxt, accHolderNameTxt, accNumTxt, ifscCodeTxt, upiEmptyTxt, bankEmptyTxt) = PayoutCard(body, () => w);

        Bind(ClientStyle.LineAt(body, "", Theme.BodySize, Theme.Gold, 965, 60, bold: true, width: 500), "withdraw.my_requests");
        LocalText.Bind(ClientStyle.ButtonAt(body, "", new Vector2(260, 96), ButtonColors.Secondary, () => w.FetchMyRequests(), 1040 - 20 - 150, 995, "FetchRequests"), "withdraw.refresh");
        var (myRequestsContainer, requestsEmpty, myRequestTemplate) = RequestList(body, sheet);

        // Save only starts the request. The form stays open until Withdrawal.UPIAdded hides it, so
        // a refused id can still be corrected.
        var addUPIPanel = Form(sheet, "AddUpiPanel", "withdraw.add_upi_title", ["withdraw.upi_hint"], () => w.AddUPI(), out var upiInputs);
        var upiInputField = upiInputs[0];
        var (addBankPanel, bankNameInputField, accountHolderNameInputField, accNumInputField, iFSCInputField) = BankForm(sheet, () => w);

        // These properties are init-only, so every part has to exist by now and cannot be attached
        // afterwards.
        w = new Withdrawal(client)
        {
            AvailableWalletTxt = availableWalletTxt,
            RequestAmountField = requestAmountField,
            UpiAddressTxt = upiAddressTxt,
            BankNameTxt = bankNameTxt,
            AccHolderNameTxt = accHolderNameTxt,
            AccNumTxt = accNumTxt,
            IfscCodeTxt = ifscCodeTxt,
            UpiEmptyTxt = upiEmptyTxt,
            BankEmptyTxt = bankEmptyTxt,
            MyRequestsContainer = myRequestsContainer,
            RequestsEmpty = requestsEmpty,
            MyRequestTemplate = myRequestTemplate,
            AddUPIPanel = addUPIPanel,
            UpiInputField = upiInputField,
            AddBankPanel = addBankPanel,
            BankNameInputField = bankNameInputField,
            AccountHolderNameInputField = accountHolderNameInputField,
            AccNumInputField = accNumInputField,
            IFSCInputField = iFSCInputField,
        };

        // Attached only when fully filled in, because the component's Start writes to these
        // labels.
        sheet.AddComponent(w);
        // Bound captions have their keys, but the rows' dates and status words are written as
        // plain text, so the rows have to be made again for a new language.
        LanguageFollower.On(sheet, w.LanguageChanged);
        return w;
    }

    /// <summary>The player's requests: their list, the note when there is none, and the row they are drawn from.</summary>
    private static (Node? Container, Node Empty, Node Template) RequestList(Node body, Node sheet)
    {
        // The list is 620 high and placed by its middle, 1060 + 310 = 1370, so it runs from 1060
        // to 1680, below the heading and the refresh button.
        var list = Ui.ScrollList(body, new Vector2(ClientStyle.Width, 620), 16, name: "Requests");
        list.Node.Anchor(0.5f, 0f, 0, 1060 + 310);
        var myRequestsContainer = list.Content;
        // Kept on the body and not in the list's content, because PopulateWithdrawalRequests
        // destroys all children of that content before it adds rows.
        var requestsEmpty = Bind(ClientStyle.LineAt(body, "", Theme.BodySize, Theme.TextMuted, 1160, 60, name: "RequestsEmpty",
            width: 920, height: 160, align: TextAnchor.MiddleCenter), Withdrawal.NoRequestsYet).Node;
        // The row template lives under a hidden holder outside the list, so clearing the list
        // cannot destroy it and it is not seen itself; its copies are made under the list's
        // content.
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var myRequestTemplate = RowTemplate(templates);
        templates.SetVisible(false);
        return (myRequestsContainer, requestsEmpty, myRequestTemplate);
    }

    /// <summary>The form that adds a bank account: its name, holder, number (digits only, up to 18) and IFSC.</summary>
    private static (Node Panel, InputField BankName, InputField Holder, InputField Account, InputField Ifsc) BankForm(Node sheet, Func<Withdrawal> w)
    {
        // The order of these keys decides which input is which: the indexes 0 to 3 below must
        // follow any change here, or a holder's name would be sent as a bank name.
        var addBankPanel = Form(sheet, "AddBankPanel", "withdraw.add_bank_title", ["withdraw.bank_name", "withdraw.holder_name", "withdraw.account_number", "withdraw.ifsc"], () => w().AddBankAccount(), out var bankInputs);
        var bankNameInputField = bankInputs[0];
        var accountHolderNameInputField = bankInputs[1];
        var accNumInputField = bankInputs[2];
        // Form gives every input the same standard type, so the account number is narrowed
        // afterwards. It stays text all the way to the request, which keeps leading zeros.
        accNumInputField.ContentType = InputContentType.DigitsOnly;
        accNumInputField.CharacterLimit = 18;
        var iFSCInputField = bankInputs[3];
        return (addBankPanel, bankNameInputField, accountHolderNameInputField, accNumInputField, iFSCInputField);
    }

    /// <summary>Where the money goes: the UPI id and the bank account, each with its add button, or a note when there is none.</summary>
    private static (Text Upi, Text BankName, Text Holder, Text Account, Text Ifsc, Text UpiEmpty, Text BankEmpty) PayoutCard(Node body, Func<Withdrawal> w)
    {
        var payout = ClientStyle.CardAt(body, "PayoutCard", 460, new Vector2(ClientStyle.Width, 470));
        Bind(ClientStyle.LineAt(payout, "", Theme.SmallSize, Theme.TextMuted, 24), "withdraw.upi_id");
        // Between its label and the divider; a long id wraps and shrinks inside that box.
        var upiAddressTxt = Fit(ClientStyle.LineAt(payout, "", Theme.BodySize, Theme.TextPrimary, 70, bold: true, name: "UpiAddress", width: 620, height: 74));
        LocalText.Bind(ClientStyle.ButtonAt(payout, "", new Vector2(260, 100), ButtonColors.Info, () => w().AddUPIPanel?.SetVisible(true), 1000 - 40 - 130, 80, "AddUpiButton"), "withdraw.add_upi");
        // The UPI text starts at 70 and is 74 high, so it ends at 144, just above this line at
        // 150.
        Ui.Rect(payout, "Divider", new Vector2(920, 3), Theme.Divider).Node.Anchor(0.5f, 0f, 0, 150);
        Bind(ClientStyle.LineAt(payout, "", Theme.SmallSize, Theme.TextMuted, 170), "withdraw.bank_account");
        var bankNameTxt = Fit(ClientStyle.LineAt(payout, "", Theme.BodySize, Theme.TextPrimary, 214, bold: true, name: "BankName", width: 620));
        var accHolderNameTxt = Fit(ClientStyle.LineAt(payout, "", Theme.SmallSize, Theme.TextPrimary, 280, name: "HolderName", width: 620));
        var accNumTxt = Fit(ClientStyle.LineAt(payout, "", Theme.SmallSize, Theme.TextPrimary, 336, name: "AccountNumber", width: 620));
        var ifscCodeTxt = Fit(ClientStyle.LineAt(payout, "", Theme.SmallSize, Theme.TextMuted, 392, name: "Ifsc", width: 620));
        // Shares its place with the address line. ShowEmptyStates shows the note only while the
        // address is empty, so the two texts do not cover each other; the bank note does the same,
        // judged by the bank name alone.
        var upiEmptyTxt = Bind(ClientStyle.LineAt(payout, "", Theme.SmallSize, Theme.TextMuted, 66, name: "UpiEmpty", width: 620, height: 60), Withdrawal.NoUpiYet);
        var bankEmptyTxt = Bind(ClientStyle.LineAt(payout, "", Theme.SmallSize, Theme.TextMuted, 214, name: "BankEmpty", width: 620, height: 120), Withdrawal.NoBankYet);
        bankEmptyTxt.Wrap = true;
        LocalText.Bind(ClientStyle.ButtonAt(payout, "", new Vector2(260, 100), ButtonColors.Info, () => w().AddBankPanel?.SetVisible(true), 1000 - 40 - 130, 300, "AddBankButton"), "withdraw.add_bank");
        return (upiAddressTxt, bankNameTxt, accHolderNameTxt, accNumTxt, ifscCodeTxt, upiEmptyTxt, bankEmptyTxt);
    }

    /// <summary>A payout text stays in its own box: wrapped, and smaller when it is long.</summary>
    private static Text Fit(Text text)
    {
        // Best fit works within the text's box, so the callers' width and height set when
        // shrinking begins, and 16 is its lower limit.
        text.Wrap = true;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 16;
        return text;
    }

    /// <summary>A history row: one child card holding number, amount, the status pill and the date; the pill (child 4)
    /// takes the status colour, the card keeps the list's own.</summary>
    private static Node RowTemplate(Node parent)
    {
        // The outer row holds the card as its first child, which PopulateWithdrawalRequests
        // fetches with GetChild(0).
        var row = Ui.Box(parent, "RequestRow", new Vector2(ClientStyle.Width, 150));
        var card = Ui.Box(row, "Card", row.Size);
        card.AddComponent(new Image
        {
            Sprite = Painter.Of(card).RoundedRect(Theme.RadiusMedium), Type = ImageType.Sliced, Color = ClientStyle.CardColor,
        });
        // Number, amount and date are filled by child index 0, 1 and 2, so the order of creation
        // matters here; the pill and its word are found by name.
        ClientStyle.LineAt(card, "1", Theme.BodySize, Theme.TextMuted, 45, 30, bold: true, name: "Number", width: 70);
        ClientStyle.LineAt(card, "", 48, Theme.TextPrimary, 22, 100, bold: true, name: "Amount", width: 300, height: 64);
        // Made third, but moved onto the pill below. That move leaves the date as child 2, where
        // the filling code expects it.
        var status = ClientStyle.LineAt(card, "", 28, Theme.TextPrimary, 0, 0, bold: true, name: "Status", width: 190, height: 56, align: TextAnchor.MiddleCenter);
        ClientStyle.LineAt(card, "", 28, Theme.TextMuted, 86, 100, name: "When", width: 500, height: 44);
        var pill = card.CreateChild("Pill");
        pill.Size = new Vector2(200, 60);
        // Radius 30 is half the height of 60, which makes the ends round. The faint white shows
        // only in the template, as each filled row gets a fill from its status.
        pill.AddComponent(new Image { Sprite = Painter.Of(pill).RoundedRect(30), Type = ImageType.Sliced, Color = new Color(0xFF, 0xFF, 0xFF, 0x20), RaycastTarget = false });
        pill.Anchor(1f, 0.5f, -40 - 100, 0);
        // The word sits on its pill.
        status.Node.SetParent(pill);
        // Clears the offset the word was given while it belonged to the card.
        status.Node.Position = Vector2.Zero;
        return row;
    }

    /// <summary>
    /// Returns the text, so a label can be created, bound and kept in one expression.
    /// </summary>
    private static Text Bind(Text text, string key) => LocalText.Bind(text, key);

    private static Node Form(Node sheet, string name, string title, string[] placeholders, Action save, out InputField[] inputs)
    {
        // The panel takes the sheet's full size and its zero corner, so the overlay covers the
        // whole screen behind the card.
        var panel = Ui.Box(sheet, name, sheet.Size);
        panel.Pivot = Vector2.Zero;
        panel.Position = Vector2.Zero;
        Ui.Overlay(panel);
        // Height grows by 160 for each input: one gives 580, four give 1060. The buttons at h -
        // 110 thus stay 270 below the last input, for example 950 against 680 with four.
        float h = 260 + placeholders.Length * 160 + 160;
        var card = Ui.Panel(panel, "Card", new Vector2(920, h), Theme.Panel, Theme.RadiusLarge, border: Theme.Gold);
        card.Anchor(0.5f, 0.5f);
        Bind(ClientStyle.LineAt(card, "", Theme.HeadingSize, Theme.Gold, 40, bold: true, align: TextAnchor.MiddleCenter), title);
        inputs = new InputField[placeholders.Length];
        for (int i = 0; i < placeholders.Length; i++)
        {
            inputs[i] = Ui.Input(card, "", InputContentType.Standard, new Vector2(800, Theme.InputHeight), "Input" + i, 64);
            if (inputs[i].Placeholder is { } hint) Bind(hint, placeholders[i]);
            inputs[i].Node.Anchor(0.5f, 0f, 0, 200 + i * 160);
        }
        // Cancel only hides the panel; typed text is not cleared and is still there on reopening.
        LocalText.Bind(ClientStyle.ButtonAt(card, "", new Vector2(360, 120), ButtonColors.Danger, () => panel.SetVisible(false), 460 - 200, h - 110, "Cancel"), "withdraw.cancel");
        LocalText.Bind(ClientStyle.ButtonAt(card, "", new Vector2(360, 120), ButtonColors.Success, save, 460 + 200, h - 110, "Save"), "withdraw.save");
        // Starts closed; the payout card's add buttons open it.
        panel.SetVisible(false);
        return panel;
    }
}
