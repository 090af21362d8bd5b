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

    public InputField? requestAmountIF;
    public InputField? upiInputField;
    public InputField? bankNameInputField, IFSCInputField, accNumInputField, accountHolderNameInputField;
    public Node? addBankPanel, addUPIPanel;
    public Text? upiAddress_txt;
    public Text? bankName_txt, accHolderName_txt, accNum_txt, ifscCode_txt;
    /// <summary>Shown in place of a payout method or the history while there is none.</summary>
    public Text? upiEmpty_txt, bankEmpty_txt;
    public Node? requestsEmpty;
    public const string NoUpiYet = "No UPI ID yet";
    public const string NoBankYet = "No bank account yet. Add one to receive withdrawals in your bank.";
    public const string NoRequestsYet = "No withdrawal requests yet.\nYour requests and their status appear here.";
    public Text? availableWallet_txt;
    public Node? myRequests_Container;
    public Node? myRequest_template;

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
        Set(upiAddress_txt, Game.Session().Upi);
        var bank = Game.Session().BankDetail ?? new BankDetail();
        Set(bankName_txt, bank.bankName);
        Set(accHolderName_txt, bank.holderName);
        Set(accNum_txt, bank.accountNumber);
        Set(ifscCode_txt, bank.ifscCode);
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
        Set(availableWallet_txt, Game.Session().WinWallet.Balance(Game.Edition()));
    }

    public void SubmitWithdrawalRequest()
    {
        var message = WithdrawalRules.Check(requestAmountIF?.text, Game.Session().WinWallet, out var amount);
        if (message is not null)
        {
            Game.Service<StatusToast>()?.Show(message, 3);
            return;
        }
        if (Game.Rest() is not { } apis) return;
        // Money requests run on the REST client, which lives for the whole run: closing this
        // screen while one is on its way must not drop the answer (the server has acted on it).
        apis.StartRoutine(apis.WithdrawalRequest(amount));
        requestAmountIF?.SetTextWithoutNotify("");
    }

    public void AddUPI()
    {
        if (Game.Rest() is { } apis) apis.StartRoutine(apis.AddUPI(upiInputField?.text ?? ""));
    }

    public void AddBankAccount()
    {
        if (Game.Rest() is not { } apis) return;
        apis.StartRoutine(apis.AddBankAccount(bankNameInputField?.text ?? "", accountHolderNameInputField?.text ?? "",
            accNumInputField?.text ?? "", IFSCInputField?.text ?? ""));
    }

    public void FetchMyRequests()
    {
        if (Game.Rest() is { } apis) StartRoutine(apis.FetchMyWithdrawalRequests());
    }

    public void UPIAdded()
    {
        Set(upiAddress_txt, upiInputField?.text ?? Game.Session().Upi);
        ShowEmptyStates();
        addUPIPanel?.SetActive(false);
    }

    private void ShowEmptyStates()
    {
        upiEmpty_txt?.Node.SetActive(string.IsNullOrEmpty(upiAddress_txt?.text));
        bankEmpty_txt?.Node.SetActive(string.IsNullOrEmpty(bankName_txt?.text));
    }

    public void BankAdded(string bankName, string holderName, string accNum, string ifscCode)
    {
        Set(bankName_txt, bankName);
        Set(accHolderName_txt, holderName);
        Set(accNum_txt, accNum);
        Set(ifscCode_txt, ifscCode);
        ShowEmptyStates();
        addBankPanel?.SetActive(false);
    }

    public void PopulateWithdrawalRequests(List<WithdrawalRequest> list)
    {
        if (myRequests_Container is null || myRequest_template is null) return;
        myRequests_Container.DestroyChildren();
        requestsEmpty?.SetActive(list.Count == 0);
        int n = 0;
        foreach (var request in list)
        {
            n++;
            var row = Node.Instantiate(myRequest_template, myRequests_Container);
            row.Name = "Request" + n;
            row.SetActive(true);
            var card = row.GetChild(0);
            SetChild(card, 0, n.ToString(CultureInfo.InvariantCulture));
            SetChild(card, 1, WithdrawalHistoryRow.Amount(request.amountRequested, Game.Edition()));
            SetChild(card, 2, request.status);
            SetChild(card, 3, WithdrawalHistoryRow.When(request.dateTime));
            if (card.GetComponent<Image>() is { } image)
                image.color = WithdrawalHistoryRow.ColorOf(request.status, image.color);
        }
    }

    private static void SetChild(Node card, int index, string? text)
    {
        if (index < card.Children.Count && card.GetChild(index).GetComponent<Text>() is { } t) t.text = text ?? "";
    }

    private static void Set(Text? label, string? text)
    {
        if (label is not null) label.text = text ?? "";
    }
}
