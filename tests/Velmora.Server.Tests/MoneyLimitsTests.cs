/*
 * Checks the limits on money through the endpoints a client calls. Recharge amounts are tried on
 * both sides of each bound and compared with the limits the wallet answer gives, so the two cannot
 * drift apart unnoticed. Bank forms are sent with one or two bad fields, and the refusal must name
 * the right one. In both sets of rows a null refusal means that the request is accepted.
 */
using System.Net;
using Velmora.Server.Cashier;
using Velmora.Server.Money;

namespace Velmora.Server.Tests;

/// <summary>The amounts the money endpoints accept, the range the wallet answer tells the client, and bank refusals that name the field.</summary>
public sealed class MoneyLimitsTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// Compared as a whole, so its 100 and 100000 must change together with the limits asserted
    /// below.
    /// </summary>
    private const string RangeRefusal = "The amount must be a whole number of rupees from 100 to 100000.";

    [Theory]
    [InlineData(0, RangeRefusal)]
    [InlineData(1, RangeRefusal)]
    [InlineData(99, RangeRefusal)]
    [InlineData(100, null)]
    [InlineData(100_000, null)]
    [InlineData(100_001, RangeRefusal)]
    public async Task A_recharge_is_taken_inside_the_range_the_wallet_answer_names(int amount, string? refusal)
    {
        var s = await server.Register();
        var wallet = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/player/wallet/" + s.PlayerId, session: s));
        var limits = wallet["limits"]!;
        // In the order asserted, a recharge runs from 100 to 100000 and a withdrawal from 300 to
        // 100000.
        Assert.Equal((100, 100_000, 300, 100_000),
            ((int)limits["minRecharge"]!, (int)limits["maxRecharge"]!, (int)limits["minWithdrawal"]!, (int)limits["maxWithdrawal"]!));

        using var response = await server.Send(HttpMethod.Post, "/api/payment/payupi/create",
            new { amount, playerId = s.PlayerId, mobileNumber = s.Mobile }, s);
        Assert.Equal(refusal is null ? HttpStatusCode.OK : HttpStatusCode.BadRequest, response.StatusCode);
        // The message is in the body of a 400 answer, hence the reader that takes any status.
        if (refusal is not null) Assert.Equal(refusal, (string)(await TestServer.JsonAnyStatus(response))["message"]!);
    }

    /// <summary>
    /// Each refused row changes the accepted first one: a one-letter bank name, no holder, dashes
    /// in the number, only eight digits, or a 1 in place of the 0 after SBIN. The lower-case code
    /// in the second row is accepted.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> BankForms => new()
    {
        { "State Bank of India", "Asha Rao", "123456789012", "SBIN0001234", null },
        { "State Bank of India", "Asha Rao", "123456789012", "sbin0001234", null },
        { "S", "Asha Rao", "123456789012", "SBIN0001234", BankDetailsCheck.BankName },
        { "State Bank of India", "", "123456789012", "SBIN0001234", BankDetailsCheck.HolderName },
        { "State Bank of India", "Asha Rao", "1234-5678-9012", "SBIN0001234", BankDetailsCheck.AccountNumber },
        { "State Bank of India", "Asha Rao", "12345678", "SBIN0001234", BankDetailsCheck.AccountNumber },
        { "State Bank of India", "Asha Rao", "123456789012", "SBIN1001234", BankDetailsCheck.Ifsc },
        // Two fields wrong: the first in the form's order is named.
        { "State Bank of India", "Asha Rao", "12ab", "XX", BankDetailsCheck.AccountNumber },
    };

    [Theory]
    [MemberData(nameof(BankForms))]
    public async Task A_refused_bank_account_names_the_wrong_field(string bankName, string holderName, string accountNumber, string ifscCode, string? refusal)
    {
        var s = await server.Register();
        using var response = await server.Send(HttpMethod.Put, "/api/player/addBank/" + s.PlayerId,
            new { bankName, holderName, accountNumber, ifscCode }, s);
        Assert.Equal(refusal is null ? HttpStatusCode.OK : HttpStatusCode.BadRequest, response.StatusCode);
        // An accepted form has no refusal text to compare.
        if (refusal is null) return;
        var message = (string)(await TestServer.JsonAnyStatus(response))["message"]!;
        Assert.Equal(refusal, message);
        // The comparison above uses the server's own constant and would follow any rewording, so
        // the opening words are also checked as literal text.
        Assert.StartsWith("Invalid bank account details.", message);
    }
}
