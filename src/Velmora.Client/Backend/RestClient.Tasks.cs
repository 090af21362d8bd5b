using System.Globalization;
using System.Text.Json.Serialization;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Backend;

/// <summary>
/// The requests of the daily-task panels, the daily coin grant, the referral list and the table lists. These screens read the answers
/// themselves (with their own log lines), so the operations here only build the request of the
/// frame: address, session headers and content type.
/// </summary>
public sealed partial class RestClient
{
    /// <summary>The six-task panel's status of a player's record id.</summary>
    public HttpRequest DailyTaskStatus(string recordId) =>
        NewRequest("GET", Url("/api/dailyTasks/status/", recordId), session: true);

    /// <summary>The six-task panel's claim of one task, sent as a form.</summary>
    public HttpRequest DailyTaskClaim(string recordId, int taskId)
    {
        var form = UrlEncodedForm.Write(("userId", recordId), ("taskId", taskId.ToString(CultureInfo.InvariantCulture)));
        return NewRequest("POST", Url("/api/dailyTasks/claim"), form, session: true)
            .SetHeader("Content-Type", UrlEncodedForm.ContentType);
    }

    /// <summary>Where the two-task panel's requests go: the base URL followed by
    /// "/api/dailytasks". The base URL ends in "/", so the paths begin with two slashes, as the
    /// panel has always sent them and as backends in the field answer them.</summary>
    public string TwoTaskBaseUrl => _client.Config.ServerUrl + "/api/dailytasks";

    /// <summary>The two-task panel's status of a player.</summary>
    public HttpRequest TwoTaskStatus(string baseUrl, string userId) =>
        NewRequest("GET", baseUrl + "/status/" + Uri.EscapeDataString(userId ?? ""), session: true)
            .SetHeader("Accept", "application/json");

    /// <summary>The two-task panel's claim of a task type.</summary>
    public HttpRequest TwoTaskClaim(string baseUrl, string userId, string taskType)
    {
        var body = JsonMapper.ToJson(new TwoTaskClaim { UserId = userId ?? "", TaskType = taskType ?? "" });
        return NewRequest("POST", baseUrl + "/claim", body, session: true);
    }

    /// <summary>Where a coin backend's daily grant of the logged-in player stands.</summary>
    public HttpRequest DailyCoins() => NewRequest("GET", Url("/api/coins/daily/", _client.Session.PlayerId), session: true);

    /// <summary>Collects the logged-in player's daily coin grant (409 when it was collected today).</summary>
    public HttpRequest CollectDailyCoins() => NewRequest("POST", Url("/api/coins/daily/", _client.Session.PlayerId), session: true);

    /// <summary>The table list (read by the lobby's table lists themselves).</summary>
    public HttpRequest Tables(string path) => NewRequest("GET", Url(path));

    /// <summary>The referral earnings of a player.</summary>
    public HttpRequest ReferralTransactions(string playerId) =>
        NewRequest("GET", Url("/api/player/referral/transactions/", playerId), session: true)
            .SetHeader("Accept", "application/json");
}

/// <summary>A coin backend's answer about the daily grant: the balance, when the next grant may
/// be collected (ISO 8601 with an offset) and the coins one grant gives.</summary>
public sealed class DailyCoinsAnswer
{
    [JsonPropertyName("coins")]
    public decimal Coins;
    [JsonPropertyName("nextGrantAt")]
    public string NextGrantAt = "";
    [JsonPropertyName("grant")]
    public decimal Grant;
}

/// <summary>Body of the two-task panel's claim.</summary>
public sealed class TwoTaskClaim
{
    [JsonPropertyName("userId")]
    public string UserId = "";
    [JsonPropertyName("taskType")]
    public string TaskType = "";
}
