/*
 * Holds the gateways' answers as RechargeGateway parses them, to pick out the payment page.
 */
namespace Velmora.Client.Backend;

// The gateways' answers to a recharge order.

public class PayUPI_Response
{
    public string success = "";
    public string pay_url = "";
    public string order_sn = "";
}

public class ZoxPay_Response
{
    public string success = "";
    public string msg = "";
    public int code;
    public string payurl = "";
    public string gatewayorderNo = "";
    public string clientorderNo = "";
}

/// <summary>
/// RechargeGateway takes a page from here only when status is 1 and data is present.
/// </summary>
public class LGPay_Response
{
    public int status;
    public string msg = "";
    public PayData? data;
}

public class PayData
{
    public string type = "";
    public string pay_url = "";
}
