using System.Collections;
using System.Text.Json.Nodes;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Backend;

// Stake check, wallet refresh, recharges, withdrawals, UPI id and bank account.
public sealed partial class RestClient
{
    /// <summary>Seconds between the later wallet fetches of a recharge.</summary>
    public const float RechargePollSeconds = 5f;

    /// <summary>Asks the backend whether the player may play at this stake.</summary>
    public IEnumerator CanPlayGame(int amount)
    {
        var request = NewRequest("GET", Url("/api/player/canPlay/", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), session: true);
        yield return Exchange(request, failed: failure =>
        {
            var line = "Error checking if player can play game: " + FailureReason.Of(failure);
            Show(Said("money.can_play_error", failure));
            Error(line);
        }, answered: _ =>
        {
            Info("Can Play Game Response: ", request.Text);
            if (!Read<CanPlayGameResponse>(request, out var answer)) return;
            if (answer.CanJoin) _client.Screens.Call(_client.Screens.Lobby, "OnStartMatchmakingC", l => l.OnStakeApproved(amount));
            else Show(_client.Texts["server.insufficient_to_play"]);
        });
    }

    /// <summary>Refreshes both balances from the backend; failures are only logged.</summary>
    public IEnumerator FetchWalletData()
    {
        var url = Url("/api/player/wallet/", _client.Session.PlayerId);
        yield return Exchange(NewRequest("GET", url, session: true), failed: request =>
        {
            Error("Error fetching wallet data: " + request.Error);
            LogUrl(url);
        }, answered: request =>
        {
            Info("Wallet Data: ", request.Text);
            if (!Read<WalletData>(request, out var data)) return;
            if (!Paise.TryFromRupees(data.Wallet, out var recharge) || !Paise.TryFromRupees(data.WinWallet, out var win))
            {
                Error("Error fetching wallet data: the balances are not numbers; the wallet is kept");
                return;
            }
            _client.Session.RechargeWallet = recharge;
            _client.Session.WinWallet = win;
            _client.Session.Wallet = win + recharge;
            if (data.Limits.ToLimits() is { IsSound: true } limits) _client.Session.Limits = limits;
            _client.Screens.Call(_client.Screens.Profile, "UpdateWallet", p => p.UpdateWallet(_client.Session.Wallet));
        });
    }

    public IEnumerator RechargeRequest_PayUPI(int amount) =>
        Recharge<PayUPI_Response>("PayUPI", "/api/payment/payupi/create", amount, ("mobileNumber", _client.Session.MobileNumber), 3f,
            (r, _) => r.PayUrl);

    public IEnumerator RechargeRequest_ZoxPay(int amount) =>
        Recharge<ZoxPay_Response>("ZoxPay", "/api/payment/zoxpay/create", amount, ("mobileNumber", _client.Session.MobileNumber), 3f,
            (r, _) => r.Payurl);

    public IEnumerator RechargeRequest_LgPay(int amount) =>
        Recharge<LGPay_Response>("LGPay", "/api/payment/lgpay/create", amount, ("type", "INRUPI"), 10f,
            (r, json) => r.Status == 1 && JsonRead.Get(JsonRead.Parse(json), "data") is JsonObject ? r.Data.PayUrl : null);

    /// <summary>
    /// One recharge: ask the backend for a payment page, open it, then poll the wallet at most
    /// three times (after the first wait, then 5 s and 5 s later), stopping early once the
    /// total differs from the one before the payment. The fetches run on this object, so they
    /// outlive the shop screen that started the recharge.
    /// </summary>
    /// <param name="payUrl">the payment page of a valid answer, or null when the answer is not valid.</param>
    private IEnumerator Recharge<T>(string gateway, string path, int amount, (string Key, string Value) third, float firstWait, Func<T, string, string?> payUrl)
    {
        var body = Dictionary(("amount", amount), ("playerId", _client.Session.PlayerId ?? ""), (third.Key, third.Value ?? ""));
        yield return Exchange(NewRequest("POST", Url(path), body, session: true), failed: request =>
        {
            Error("Error: " + request.Error + " " + SafeLogText.Body(request.Text));
            Show(Said("shop.recharge_error", request));
            HidePaymentLoader();
        }, answered: request =>
        {
            Info("Success: ", request.Text);
            HidePaymentLoader();
            string? page = Read<T>(request, out var answer) ? payUrl(answer, request.Text) : null;
            if (page is not null) return OpenPaymentPage(gateway, amount, page, firstWait);
            Error("Invalid payment response: " + SafeLogText.Body(request.Text));
            Show(_client.Texts["shop.recharge_failed"]);
            return null;
        });
    }

    /// <summary>Opens the payment page, then polls the wallet as <see cref="Recharge{T}"/> says.</summary>
    private IEnumerator OpenPaymentPage(string gateway, int amount, string page, float firstWait)
    {
        Game.Log.Info(Label, "Opening Payment URL: " + page);
        var opened = Game.Platform.OpenUrl(page);
        if (opened == UrlOpenResult.Refused)
        {
            Error("the payment page address was refused: " + page);
            Show(_client.Texts["shop.recharge_failed"]);
            yield break;
        }
        // The payment card shows the page's gateway, amount and link (and the address itself when
        // no app here opens it); without the card, the address goes to the status popup.
        var screens = _client.Screens;
        if (screens.Payment is not null) screens.Call(screens.Payment, "showing the payment card", p => p.PaymentStarted(gateway, amount, page, opened == UrlOpenResult.Opened));
        else if (opened == UrlOpenResult.NoHandler) _client.Toast.ShowAddress(page);

        var before = _client.Session.Wallet;
        yield return new WaitForSeconds(firstWait);
        for (int fetch = 1; ; fetch++)
        {
            var apis = _client.Rest is { } a && ClientObjects.IsLive(a) ? a : this;
            apis.StartRoutine(apis.FetchWalletData());
            screens.Call(screens.Payment, "showing the wallet check", p => p.PaymentChecking(fetch, 3));
            if (_client.Session.Wallet != before) yield break;
            if (fetch == 3)
            {
                screens.Call(screens.Payment, "showing the end of the checks", p => p.PaymentNotSeenYet());
                yield break;
            }
            yield return new WaitForSeconds(RechargePollSeconds);
        }
    }

    private void HidePaymentLoader() =>
        _client.Screens.Call(_client.Screens.Lobby, "hiding the payment loader", l => l.HidePaymentLoader());

    /// <summary>Asks for a withdrawal; on success the total is lowered until the next refresh.</summary>
    public IEnumerator WithdrawalRequest(int amount)
    {
        var body = Dictionary(("mobileNumber", _client.Session.MobileNumber ?? ""), ("amountRequested", amount));
        yield return Exchange(NewRequest("POST", Url("/api/withdrawals/createWithdrawalRequest"), body, session: true), failed: request =>
        {
            Error("Error: " + request.Error + " " + SafeLogText.Body(request.Text));
            Show(Said("withdraw.request_error", request));
        }, answered: request =>
        {
            Info("Success: ", request.Text);
            Show(_client.Texts["withdraw.request_sent"]);
            var requested = Paise.FromRupees(amount);
            _client.Session.Wallet -= requested;
            // The money leaves the withdrawable part, so the win wallet shrinks with the total.
            _client.Session.WinWallet = Paise.Max(Paise.Zero, _client.Session.WinWallet - requested);
            _client.Screens.Call(_client.Screens.Profile, "UpdateWallet", p => p.UpdateWallet(_client.Session.Wallet));
            // The new request belongs in the history the screen shows.
            if (_client.Screens.Withdrawal is not null) StartRoutine(FetchMyWithdrawalRequests());
        });
    }

    /// <summary>Registers the UPI id for withdrawals.</summary>
    public IEnumerator AddUPI(string upiId)
    {
        upiId ??= "";
        Game.Log.Info(Label, "Adding UPI: " + upiId);
        yield return Exchange(NewRequest("PUT", Url("/api/player/addUPI/", _client.Session.PlayerId), Dictionary(("upiId", upiId)), session: true), failed: request =>
        {
            Error("Error: " + request.Error + " " + SafeLogText.Body(request.Text));
            Show(Said("withdraw.upi_error", request));
        }, answered: request =>
        {
            Info("Success: ", request.Text);
            Show(_client.Texts["withdraw.upi_added"]);
            _client.Session.Upi = upiId;
            _client.Screens.Call(_client.Screens.Withdrawal, "UPIAdded", w => w.UPIAdded());
        });
    }

    /// <summary>Registers the bank account for withdrawals.</summary>
    public IEnumerator AddBankAccount(string bankName, string accountHolderName, string accountNumber, string IFSC_Code)
    {
        bankName ??= "";
        accountHolderName ??= "";
        accountNumber ??= "";
        // The backend keeps IFSC codes in capitals; the screen and the session show what it keeps.
        IFSC_Code = (IFSC_Code ?? "").ToUpperInvariant();
        var body = Dictionary(("bankName", bankName), ("holderName", accountHolderName), ("accountNumber", accountNumber), ("ifscCode", IFSC_Code));
        yield return Exchange(NewRequest("PUT", Url("/api/player/addBank/", _client.Session.PlayerId), body, session: true), failed: request =>
        {
            Error("Error: " + request.Error + " " + SafeLogText.Body(request.Text));
            Show(Said("withdraw.bank_error", request));
        }, answered: request =>
        {
            Info("Success: ", request.Text);
            Show(_client.Texts["withdraw.bank_added"]);
            _client.Session.BankDetail = new BankDetail { BankName = bankName, HolderName = accountHolderName, AccountNumber = accountNumber, IfscCode = IFSC_Code };
            _client.Screens.Call(_client.Screens.Withdrawal, "BankAdded", w => w.BankAdded(bankName, accountHolderName, accountNumber, IFSC_Code));
        });
    }

    /// <summary>Fetches the player's withdrawal history.</summary>
    public IEnumerator FetchMyWithdrawalRequests()
    {
        yield return Exchange(NewRequest("GET", Url("/api/player/withdrawal-requests/", _client.Session.PlayerId), session: true),
            failed: _ => Show(_client.Texts["withdraw.fetch_error"]),
            answered: request =>
            {
                Info("withdrawal req. Data: ", request.Text);
                if (!ReadList<WithdrawalRequest>(request, out var list)) return;
                _client.Screens.Call(_client.Screens.Withdrawal, "PopulateWithdrawalRequests", w => w.PopulateWithdrawalRequests(list));
            });
    }

    /// <summary>A failed request's line: the catalogue text of <paramref name="key"/> with the
    /// server's reason, in the player's words when the client knows it.</summary>
    private string Said(string key, HttpRequest request) =>
        _client.Texts.Format(key, ("reason", ServerTexts.Shown(_client.Texts, FailureReason.Of(request))));
}
