/*
 * Holds the payout account nested in PlayerData.BankDetails; its members are fields, which
 * System.Text.Json handles only when fields are explicitly included.
 */
using System.Text.Json.Serialization;

namespace Velmora.Client.Session;

/// <summary>The bank account a player registered for withdrawals.</summary>
public sealed class BankDetail
{
    [JsonPropertyName("bankName")]
    public string BankName = "";
    [JsonPropertyName("holderName")]
    public string HolderName = "";
    [JsonPropertyName("accountNumber")]
    public string AccountNumber = "";
    [JsonPropertyName("ifscCode")]
    public string IfscCode = "";
}
