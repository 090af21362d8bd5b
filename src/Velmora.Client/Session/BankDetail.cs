namespace Velmora.Client.Session;

/// <summary>The bank account a player registered for withdrawals.</summary>
public sealed class BankDetail
{
    public string bankName = "";
    public string holderName = "";
    public string accountNumber = "";
    public string ifscCode = "";
}
