/*
 * These tests pin what each of the three recharge gateways sends and how it reads its answer.
 * ByChoice maps 0, 1 and 2 to a gateway and gives null for other numbers, so callers must check
 * before using the result.
 */
using Velmora.Client.Backend;
using Velmora.Engine;

namespace Velmora.Client.Tests.Money;

public class RechargeGatewayTests
{
    /// <summary>
    /// Each gateway keeps the page address under its own key: pay_url, payurl, or pay_url inside
    /// data. A failed status, missing data, an empty address, text that is not JSON or a code of
    /// the wrong type all give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0, """{"success":"true","pay_url":"https://pay.example/1","order_sn":"A1"}""", "https://pay.example/1")]
    [InlineData(1, """{"success":"true","msg":"ok","code":200,"payurl":"https://pay.example/2","gatewayorderNo":"g","clientorderNo":"c"}""", "https://pay.example/2")]
    [InlineData(2, """{"status":1,"msg":"success","data":{"type":"INRUPI","pay_url":"https://pay.example/3"}}""", "https://pay.example/3")]
    [InlineData(2, """{"status":0,"msg":"failed","data":{"type":"INRUPI","pay_url":"https://pay.example/3"}}""", null)]
    [InlineData(2, """{"status":1,"msg":"success"}""", null)]
    [InlineData(0, """not json""", null)]
    [InlineData(0, """{"success":"true","pay_url":""}""", null)]
    [InlineData(1, """{"code":"two hundred","payurl":"https://pay.example/2"}""", null)]
    public void Payment_page_of_each_answer(int choice, string body, string? expected) =>
        Assert.Equal(expected, RechargeGateway.ByChoice(choice)!.PaymentUrl(body));

    [Theory]
    [InlineData(0, "/api/payment/payupi/create", 3f, """{"amount":300,"playerId":"P1","mobileNumber":"9812345678"}""")]
    [InlineData(1, "/api/payment/zoxpay/create", 3f, """{"amount":300,"playerId":"P1","mobileNumber":"9812345678"}""")]
    [InlineData(2, "/api/payment/lgpay/create", 10f, """{"amount":300,"playerId":"P1","type":"INRUPI"}""")]
    public void Paths_bodies_and_first_waits(int choice, string path, float firstWait, string body)
    {
        var gateway = RechargeGateway.ByChoice(choice)!;
        Assert.Equal(path, gateway.Path);
        Assert.Equal(firstWait, gateway.FirstWait);
        // Bodies are compared as written text, so field names, their order and number formatting
        // all matter. Choice 2 sends a type in place of the mobile number.
        Assert.Equal(body, JsonObjectWriter.Write(gateway.Body(300, "P1", "9812345678")));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Other_choices_have_no_gateway(int choice) => Assert.Null(RechargeGateway.ByChoice(choice));
}
