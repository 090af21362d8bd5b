namespace Velmora.Client.Backend;

/// <summary>Answer of a PayUPI recharge.</summary>
public sealed class PayUPI_Response
{
    public string success = "";
    public string pay_url = "";
    public string order_sn = "";
}

/// <summary>Answer of a ZoxPay recharge.</summary>
public sealed class ZoxPay_Response
{
    public string success = "";
    public string msg = "";
    public int code;
    public string payurl = "";
    public string gatewayorderNo = "";
    public string clientorderNo = "";
}

/// <summary>Answer of an LGPay recharge.</summary>
public sealed class LGPay_Response
{
    public int status;
    public string msg = "";
    public PayData data = new();
}

/// <summary>The payment part of an LGPay answer.</summary>
public sealed class PayData
{
    public string type = "";
    public string pay_url = "";
}
