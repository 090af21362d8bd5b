using Velmora.Engine;

namespace Velmora.Client.Backend;

/// <summary>
/// One of the three payment gateways a recharge can go through: where the order is created,
/// the third key of its body, how its answer names the payment page, and how long the client
/// waits before it first looks at the wallet.
/// </summary>
public sealed class RechargeGateway
{
    private readonly Func<string, string?> _paymentUrl;

    private RechargeGateway(string name, string path, string thirdKey, bool thirdIsMobile, float firstWait, Func<string, string?> paymentUrl)
    {
        Name = name;
        Path = path;
        ThirdKey = thirdKey;
        ThirdIsMobileNumber = thirdIsMobile;
        FirstWait = firstWait;
        _paymentUrl = paymentUrl;
    }

    public string Name { get; }
    public string Path { get; }
    public string ThirdKey { get; }
    public bool ThirdIsMobileNumber { get; }
    /// <summary>Seconds between opening the payment page and the first wallet fetch.</summary>
    public float FirstWait { get; }

    public const string LgPayType = "INRUPI";

    public static readonly RechargeGateway PayUPI = new("PayUPI", "/api/payment/payupi/create", "mobileNumber", true, 3f,
        body => JsonMapper.TryFromJson<PayUPI_Response>(body, out var r, out _) ? r.pay_url : null);

    public static readonly RechargeGateway ZoxPay = new("ZoxPay", "/api/payment/zoxpay/create", "mobileNumber", true, 3f,
        body => JsonMapper.TryFromJson<ZoxPay_Response>(body, out var r, out _) ? r.payurl : null);

    public static readonly RechargeGateway LGPay = new("LGPay", "/api/payment/lgpay/create", "type", false, 10f,
        body => JsonMapper.TryFromJson<LGPay_Response>(body, out var r, out _) && r.status == 1 && r.data is not null ? r.data.pay_url : null);

    /// <summary>Gateway choice 0 PayUPI, 1 ZoxPay, 2 LGPay; null for any other value.</summary>
    public static RechargeGateway? ByChoice(int choice) => choice switch { 0 => PayUPI, 1 => ZoxPay, 2 => LGPay, _ => null };

    /// <summary>The order body, keys in order: amount, playerId, then mobileNumber or type.</summary>
    public List<KeyValuePair<string, object?>> Body(int amount, string playerId, string mobileNumber) =>
    [
        new("amount", amount),
        new("playerId", playerId ?? ""),
        new(ThirdKey, ThirdIsMobileNumber ? mobileNumber ?? "" : LgPayType),
    ];

    /// <summary>
    /// The payment page of a valid answer, or null when the answer does not read as this
    /// gateway's record, fails its validity test, or names no page at all.
    /// </summary>
    public string? PaymentUrl(string body)
    {
        var url = _paymentUrl(body);
        return string.IsNullOrWhiteSpace(url) ? null : url;
    }
}
