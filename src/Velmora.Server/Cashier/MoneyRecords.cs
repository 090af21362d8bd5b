using System.Text.Json.Serialization;
using Velmora.Server.Configuration;

namespace Velmora.Server.Cashier;

public sealed record CanPlayGameResponse(bool CanJoin);

/// <summary>The two balances, exact to the paisa, and (money edition only) the amount limits.</summary>
public sealed record WalletData(decimal Wallet, decimal WinWallet,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] MoneyLimits? Limits = null);

/// <summary>The whole-rupee ranges the server accepts for a recharge and a withdrawal.</summary>
public sealed record MoneyLimits(int MinRecharge, int MaxRecharge, int MinWithdrawal, int MaxWithdrawal)
{
    public static MoneyLimits Of(ServerOptions options) =>
        new(options.MinRecharge, options.MaxRecharge, options.MinWithdrawal, options.MaxWithdrawal);
}

/// <summary>Body of all three recharge requests; the third key is "mobileNumber" or "type" by gateway.</summary>
public sealed record RechargeRequest(int Amount, string? PlayerId, string? MobileNumber, string? Type);

public sealed record PayUpiResponse(
    string Success,
    [property: JsonPropertyName("pay_url")] string PayUrl,
    [property: JsonPropertyName("order_sn")] string OrderSn);

public sealed record ZoxPayResponse(string Success, string Msg, int Code, string Payurl, string GatewayorderNo, string ClientorderNo);

public sealed record LgPayResponse(int Status, string Msg, LgPayData Data);

public sealed record LgPayData(string Type, [property: JsonPropertyName("pay_url")] string PayUrl);

public sealed record WithdrawalCreateRequest(string? MobileNumber, int AmountRequested);

public sealed record WithdrawalCreated(bool Success, string Message, string WithdrawalId, string Status);

/// <summary>One row of the withdrawal history; the amount travels as text.</summary>
public sealed record WithdrawalHistoryItem(string DateTime, string AmountRequested, string Status, string Reason);

public sealed record AddUpiRequest(string? UpiId);

public sealed record AddBankRequest(string? BankName, string? HolderName, string? AccountNumber, string? IfscCode);
