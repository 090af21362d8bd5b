using System.Collections;
using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The withdrawal screen: the withdrawable balance, the registered UPI id and bank account with
/// their forms, the withdrawal request with its checks, and the history of requests. Opening it
/// asks for the wallet and the history, so neither shows what was true at an earlier visit.
/// </summary>
public sealed class Withdrawal(ScreenServices client) : Component, IWithdrawalScreen
{
    public const string Label = "Withdrawal";

    public InputField? RequestAmountField { get; init; }
    public InputField? UpiInputField { get; init; }
    public InputField? BankNameInputField { get; init; }
    public InputField? IFSCInputField { get; init; }
    public InputField? AccNumInputField { get; init; }
    public InputField? AccountHolderNameInputField { get; init; }
    public Node? AddBankPanel { get; init; }
    public Node? AddUPIPanel { get; init; }
    public Text? UpiAddressTxt { get; init; }
    public Text? BankNameTxt { get; init; }
    public Text? AccHolderNameTxt { get; init; }
    public Text? AccNumTxt { get; init; }
    public Text? IfscCodeTxt { get; init; }
    /// <summary>Shown in place of a payout method or the history while there is none.</summary>
    public Text? UpiEmptyTxt { get; init; }
    public Text? BankEmptyTxt { get; init; }
    public Node? RequestsEmpty { get; init; }
    // Catalogue keys of the empty states.
    public const string NoUpiYet = "withdraw.no_upi";
    public const string NoBankYet = "withdraw.no_bank";
    public const string NoRequestsYet = "withdraw.no_requests";
    public Text? AvailableWalletTxt { get; init; }
    public Node? MyRequestsContainer { get; init; }
    public Node? MyRequestTemplate { get; init; }

    private Paise? _shownWinWallet;
    private MoneyLimits? _shownLimits;
    private bool _readingWallet;

    protected override void OnFirstActive()
    {
        client.Screens.Withdrawal = this;
    }

    protected override void OnDestroy()
    {
        if (client.Screens.Withdrawal == this) client.Screens.Withdrawal = null;
    }

    protected override void Start()
    {
        Set(UpiAddressTxt, client.Session.Upi);
        var bank = client.Session.BankDetail ?? new BankDetail();
        Set(BankNameTxt, bank.BankName);
        Set(AccHolderNameTxt, bank.HolderName);
        Set(AccNumTxt, bank.AccountNumber);
        Set(IfscCodeTxt, bank.IfscCode);
        ShowEmptyStates();
        ShowWinWallet();
    }

    protected override void OnEnable()
    {
        _readingWallet = false;
        var apis = client.Rest;
        // On the REST client: the answer is applied even when the screen closes meanwhile.
        apis.StartRoutine(apis.FetchWalletData());
        StartRoutine(apis.FetchMyWithdrawalRequests());
    }

    // The win wallet changes with every wallet refresh and withdrawal; keep its text current.
    protected override void LateUpdate()
    {
        if (client.Session.WinWallet != _shownWinWallet) ShowWinWallet();
        if (client.Session.Limits != _shownLimits)
        {
            _shownLimits = client.Session.Limits;
            if (RequestAmountField?.Placeholder is { } hint) LocalText.Bind(hint, "withdraw.amount_hint", ("amount", _shownLimits.MinWithdrawal.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private void ShowWinWallet()
    {
        _shownWinWallet = client.Session.WinWallet;
        Set(AvailableWalletTxt, client.Session.WinWallet.Balance(client.Config.Edition));
    }

    public void SubmitWithdrawalRequest()
    {
        if (_readingWallet) return;
        var text = RequestAmountField?.Text;
        var message = WithdrawalRules.Check(text, client.Session.WinWallet, client.Session.Limits, out var amount);
        if (message == WithdrawalRules.InsufficientBalance)
        {
            // The balance on screen may be older than money that came since (an operator's
            // credit, a returned request): read it before saying there is not enough.
            StartRoutine(SubmitAfterReadingWallet(client.Rest, text));
            return;
        }
        Submit(message, amount);
    }

    private IEnumerator SubmitAfterReadingWallet(RestClient rest, string? text)
    {
        _readingWallet = true;
        yield return rest.FetchWalletData();
        _readingWallet = false;
        var message = WithdrawalRules.Check(text, client.Session.WinWallet, client.Session.Limits, out var amount);
        Submit(message, amount);
    }

    private void Submit(string? message, int amount)
    {
        if (message is not null)
        {
            client.Toast?.Show(ServerTexts.Shown(client.Texts, message), 3);
            return;
        }
        var apis = client.Rest;
        // Money requests run on the REST client, which lives for the whole run: closing this
        // screen while one is on its way must not drop the answer (the server has acted on it).
        apis.StartRoutine(apis.WithdrawalRequest(amount));
        RequestAmountField?.SetTextWithoutNotify("");
    }

    public void AddUPI()
    {
        client.Rest.StartRoutine(client.Rest.AddUPI(UpiInputField?.Text ?? ""));
    }

    public void AddBankAccount()
    {
        var apis = client.Rest;
        apis.StartRoutine(apis.AddBankAccount(BankNameInputField?.Text ?? "", AccountHolderNameInputField?.Text ?? "",
            AccNumInputField?.Text ?? "", IFSCInputField?.Text ?? ""));
    }

    /// <summary>The Refresh button: the history and the balance, since a returned request moves the balance.</summary>
    public void FetchMyRequests()
    {
        var apis = client.Rest;
        StartRoutine(apis.FetchMyWithdrawalRequests());
        apis.StartRoutine(apis.FetchWalletData());
    }

    public void UPIAdded()
    {
        Set(UpiAddressTxt, UpiInputField?.Text ?? client.Session.Upi);
        ShowEmptyStates();
        AddUPIPanel?.SetVisible(false);
    }

    private void ShowEmptyStates()
    {
        UpiEmptyTxt?.Node.SetVisible(string.IsNullOrEmpty(UpiAddressTxt?.Content));
        BankEmptyTxt?.Node.SetVisible(string.IsNullOrEmpty(BankNameTxt?.Content));
    }

    public void BankAdded(string bankName, string holderName, string accNum, string ifscCode)
    {
        Set(BankNameTxt, bankName);
        Set(AccHolderNameTxt, holderName);
        Set(AccNumTxt, accNum);
        Set(IfscCodeTxt, ifscCode);
        ShowEmptyStates();
        AddBankPanel?.SetVisible(false);
    }

    /// <summary>The history's rows made again in the language now chosen.</summary>
    public void LanguageChanged()
    {
        if (_shownRequests is { } shown) PopulateWithdrawalRequests(shown);
    }

    private List<WithdrawalRequest>? _shownRequests;

    public void PopulateWithdrawalRequests(List<WithdrawalRequest> list)
    {
        _shownRequests = list;
        if (MyRequestsContainer is null || MyRequestTemplate is null) return;
        MyRequestsContainer.DestroyChildren();
        RequestsEmpty?.SetVisible(list.Count == 0);
        int n = 0;
        foreach (var request in list)
        {
            n++;
            var row = Node.Instantiate(MyRequestTemplate, MyRequestsContainer);
            row.Name = "Request" + n;
            row.SetVisible(true);
            var card = row.GetChild(0);
            SetChild(card, 0, n.ToString(CultureInfo.InvariantCulture));
            SetChild(card, 1, WithdrawalHistoryRow.Amount(request.AmountRequested, client.Config.Edition));
            SetChild(card, 2, WithdrawalHistoryRow.When(client.Texts, request.DateTime));
            if (card.Find("Pill") is { } pill)
            {
                var colour = WithdrawalHistoryRow.ColorOf(request.Status, Theme.TextPrimary);
                if (pill.Get<Image>() is { } fill) fill.Color = WithdrawalHistoryRow.PillFill(colour);
                if (pill.Find("Status")?.Get<Text>() is { } word)
                {
                    word.Content = WithdrawalHistoryRow.StatusLabel(client.Texts, request.Status);
                    word.Color = WithdrawalHistoryRow.PillWord(colour);
                }
            }
        }
    }

    private static void SetChild(Node card, int index, string? text)
    {
        if (index < card.Children.Count && card.GetChild(index).Get<Text>() is { } t) t.Content = text ?? "";
    }

    private static void Set(Text? label, string? text)
    {
        if (label is not null) label.Content = text ?? "";
    }
}
