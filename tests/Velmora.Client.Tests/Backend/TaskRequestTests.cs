/*
 * Builds the task and referral requests without sending them, and checks their address, session
 * headers, body and content type.
 */
using Velmora.Client.Backend;

namespace Velmora.Client.Tests.Backend;

/// <summary>The panels' requests as the REST client builds them: addresses as the backend
/// knows them and the session headers on every one.</summary>
public class TaskRequestTests
{
    [Fact]
    public void Task_and_referral_requests_keep_their_addresses_and_carry_the_session()
    {
        // The base address ends in a slash on purpose. The two-task requests keep it and add their
        // own, giving "//api", while the others join with a single slash; the two groups also
        // differ in the case of "dailytasks". The space in "rec 1" must be escaped as %20.
        using var client = new ClientHarness("https://api.example/");
        Players.LoggedIn(client.Session);
        var rest = client.Apis;
        var requests = new[]
        {
            (rest.TwoTaskStatus(rest.TwoTaskBaseUrl, "rec 1"), "https://api.example//api/dailytasks/status/rec%201"),
            (rest.TwoTaskClaim(rest.TwoTaskBaseUrl, "rec1", "PLAY_10"), "https://api.example//api/dailytasks/claim"),
            (rest.DailyTaskStatus("rec1"), "https://api.example/api/dailyTasks/status/rec1"),
            (rest.DailyTaskClaim("rec1", 4), "https://api.example/api/dailyTasks/claim"),
            (rest.ReferralTransactions("P1"), "https://api.example/api/player/referral/transactions/P1"),
        };
        foreach (var (request, url) in requests)
        {
            Assert.Equal(url, request.Url);
            Assert.Equal("P1", request.GetRequestHeader("x-player-id"));
            Assert.Equal(Players.Token, request.GetRequestHeader("x-session-token"));
        }
        // The indexes follow the order of the array above: entry 1 is a claim sent as JSON, entry
        // 3 a claim sent as a form.
        Assert.Equal("{\"userId\":\"rec1\",\"taskType\":\"PLAY_10\"}", requests[1].Item1.Body);
        Assert.Equal("userId=rec1&taskId=4", requests[3].Item1.Body);
        Assert.Equal("application/x-www-form-urlencoded", requests[3].Item1.GetRequestHeader("Content-Type"));
        Assert.Equal("application/json", requests[0].Item1.GetRequestHeader("Accept"));
    }
}
