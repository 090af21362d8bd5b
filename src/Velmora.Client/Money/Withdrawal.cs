using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The withdrawal screen: the withdrawable balance, the registered UPI id and bank account with
/// their forms, the withdrawal request with its checks, and the history of requests.
/// </summary>
public sealed class Withdrawal : Component, IWithdrawalScreen
{
    public const string Label = "Withdrawal";

    public InputField? RequestAmountIF;
    public InputField? UpiInputField;
    public InputField? BankNameInputField, IFSCInputField, AccNumInputField, AccountHolderNameInputField;
    public Node? AddBankPanel, AddUPIPanel;
    public Text? UpiAddressTxt;
    public Text? BankNameTxt, AccHolderNameTxt, AccNumTxt, IfscCodeTxt;
    /// <summary>Shown in place of a payout method or the history while there is none.</summary>
    public Text? UpiEmptyTxt, BankEmptyTxt;
    public Node? RequestsEmpty;
    public const string NoUpiYet = "No UPI ID yet";
    public const string NoBankYet = "No bank account yet. Add one to receive withdrawals in your bank.";
    public const string NoRequestsYet = "No withdrawal requests yet.\nYour requests and their status appear here.";
    public Text? AvailableWalletTxt;
    public Node? MyRequestsContainer;
    public Node? MyRequestTemplate;

    private Paise? _shownWinWallet;

    protected override void Awake()
    {
        Game.Screens().Withdrawal = this;
    }

    protected override void OnDestroy()
    {
        if (Game.Screens().Withdrawal == this) Game.Screens().Withdrawal = null;
    }

    protected override void Start()
    {
        Set(UpiAddressTxt, Game.Session().Upi);
        var bank = Game.Session().BankDetail ?? new BankDetail();
        Set(BankNameTxt, bank.BankName);
        Set(AccHolderNameTxt, bank.HolderName);
        Set(AccNumTxt, bank.AccountNumber);
        Set(IfscCodeTxt, bank.IfscCode);
        ShowEmptyStates();
        ShowWinWallet();
    }

    // The win wallet changes with every wallet refresh and withdrawal; keep its text current.
    protected override void LateUpdate()
    {
        if (Game.Session().WinWallet != _shownWinWallet) ShowWinWallet();
    }

    private void ShowWinWallet()
    {
        _shownWinWallet = Game.Session().WinWallet;
        Set(AvailableWalletTxt, Game.Session().WinWallet.Balance(Game.Edition()));
    }

    public void SubmitWithdrawalRequest()
    {
        var message = WithdrawalRules.Check(RequestAmountIF?.Text, Game.Session().WinWallet, out var amount);
        if (message is not null)
        {
            Game.Service<StatusToast>()?.Show(message, 3);
            return;
        }
        if (Game.Rest() is not { } apis) return;
        // Money requests run on the REST client, which lives for the whole run: closing this
        // screen while one is on its way must not drop the answer (the server has acted on it).
        apis.StartRoutine(apis.WithdrawalRequest(amount));
        RequestAmountIF?.SetTextWithoutNotify("");
    }

    public void AddUPI()
    {
        if (Game.Rest() is { } apis) apis.StartRoutine(apis.AddUPI(UpiInputField?.Text ?? ""));
    }

    public void AddBankAccount()
    {
        if (Game.Rest() is not { } apis) return;
        apis.StartRoutine(apis.AddBankAccount(BankNameInputField?.Text ?? "", AccountHolderNameInputField?.Text ?? "",
            AccNumInputField?.Text ?? "", IFSCInputField?.Text ?? ""));
    }

    public void FetchMyRequests()
    {
        if (Game.Rest() is { } apis) StartRoutine(apis.FetchMyWithdrawalRequests());
    }

    public void UPIAdded()
    {
        Set(UpiAddressTxt, UpiInputField?.Text ?? Game.Session().Upi);
        ShowEmptyStates();
        AddUPIPanel?.SetActive(false);
    }

    private void ShowEmptyStates()
    {
        UpiEmptyTxt?.Node.SetActive(string.IsNullOrEmpty(UpiAddressTxt?.Content));
        BankEmptyTxt?.Node.SetActive(string.IsNullOrEmpty(BankNameTxt?.Content));
    }

    public void BankAdded(string bankName, string holderName, string accNum, string ifscCode)
    {
        Set(BankNameTxt, bankName);
        Set(AccHolderNameTxt, holderName);
        Set(AccNumTxt, accNum);
        Set(IfscCodeTxt, ifscCode);
        ShowEmptyStates();
        AddBankPanel?.SetActive(false);
    }

    public void PopulateWithdrawalRequests(List<WithdrawalRequest> list)
    {
        if (MyRequestsContainer is null || MyRequestTemplate is null) return;
        MyRequestsContainer.DestroyChildren();
        RequestsEmpty?.SetActive(list.Count == 0);
        int n = 0;
        foreach (var request in list)
        {
            n++;
            var row = Node.Instantiate(MyRequestTemplate, MyRequestsContainer);
            row.Name = "Request" + n;
            row.SetActive(true);
            var card = row.GetChild(0);
            SetChild(card, 0, n.ToString(CultureInfo.InvariantCulture));
            SetChild(card, 1, WithdrawalHistoryRow.Amount(request.AmountRequested, Game.Edition()));
            SetChild(card, 2, WithdrawalHistoryRow.When(request.DateTime));
            if (card.Find("Pill") is { } pill)
            {
                var colour = WithdrawalHistoryRow.ColorOf(request.Status, Theme.TextPrimary);
                if (pill.GetComponent<Image>() is { } fill) fill.Color = WithdrawalHistoryRow.PillFill(colour);
                if (pill.Find("Status")?.GetComponent<Text>() is { } word)
                {
                    word.Content = WithdrawalHistoryRow.StatusLabel(request.Status);
                    word.Color = WithdrawalHistoryRow.PillWord(colour);
                }
            }
        }
    }

    private static void SetChild(Node card, int index, string? text)
    {
        if (index < card.Children.Count && card.GetChild(index).GetComponent<Text>() is { } t) t.Content = text ?? "";
    }

    private static void Set(Text? label, string? text)
    {
        if (label is not null) label.Content = text ?? "";
    }
}
