/*
 * Carries the answers of the three recharge gateways from the backend to RestClient's Recharge,
 * which reads one of them per request and hands it to a small function that picks the payment page
 * address. A null address ends the recharge as failed.
 */
using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>Answer of a PayUPI recharge.</summary>
public sealed class PayUPI_Response
{
    [JsonPropertyName("success")]
    public string Success = "";
    [JsonPropertyName("pay_url")]
    public string PayUrl = "";
    [JsonPropertyName("order_sn")]
    public string OrderSn = "";
}

/// <summary>Answer of a ZoxPay recharge.</summary>
public sealed class ZoxPay_Response
{
    [JsonPropertyName("success")]
    public string Success = "";
    [JsonPropertyName("msg")]
    public string Msg = "";
    [JsonPropertyName("code")]
    public int Code;
    [JsonPropertyName("payurl")]
    public string Payurl = "";
    [JsonPropertyName("gatewayorderNo")]
    public string GatewayorderNo = "";
    [JsonPropertyName("clientorderNo")]
    public string ClientorderNo = "";
}

/// <summary>Answer of an LGPay recharge.</summary>
public sealed class LGPay_Response
{
    [JsonPropertyName("status")]
    public int Status;
    [JsonPropertyName("msg")]
    public string Msg = "";
    /// <summary>
    /// Starts as an empty record, so this field alone does not prove that the answer held a data
    /// object; the LGPay recharge therefore also looks for it in the raw JSON, besides requiring
    /// Status 1.
    /// </summary>
    [JsonPropertyName("data")]
    public PayData Data = new();
}

/// <summary>The payment part of an LGPay answer.</summary>
public sealed class PayData
{
    [JsonPropertyName("type")]
    public string Type = "";
    [JsonPropertyName("pay_url")]
    public string PayUrl = "";
}
