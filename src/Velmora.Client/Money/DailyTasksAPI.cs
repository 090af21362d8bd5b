using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The two-task panel's requests: the status and a claim, each handing the answer's body (or null on failure) to a callback.</summary>
public sealed class DailyTasksAPI : Component
{
    public const string Label = "DailyTasksAPI";

    /// <summary>Base URL followed by "/api/dailytasks", so the paths begin with two slashes.</summary>
    public string baseUrl = "";

    public class ClaimPayload
    {
        public string userId = "";
        public string taskType = "";
    }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(baseUrl)) baseUrl = Game.Config().ServerUrl + "/api/dailytasks";
    }

    public void GetStatus(string userId, Action<string?> onJson) => StartRoutine(Status(userId, onJson));

    public void ClaimTask(string userId, string taskType, Action<string?> onJson) => StartRoutine(Claim(userId, taskType, onJson));

    private IEnumerator Status(string userId, Action<string?> onJson)
    {
        using var request = new HttpRequest("GET", baseUrl + "/status/" + Uri.EscapeDataString(userId ?? ""));
        request.SetHeader("Accept", "application/json");
        Game.Rest()!.AddSessionHeaders(request);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Error(Label, "GetStatus error: " + request.Error);
            onJson(null);
            yield break;
        }
        onJson(request.Text);
    }

    private IEnumerator Claim(string userId, string taskType, Action<string?> onJson)
    {
        var body = JsonMapper.ToJson(new ClaimPayload { userId = userId ?? "", taskType = taskType ?? "" });
        using var request = HttpRequest.Post(baseUrl + "/claim", body).SetHeader("Content-Type", "application/json");
        Game.Rest()!.AddSessionHeaders(request);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Error(Label, "ClaimTask error: " + request.Error + " " + SafeLogText.Body(request.Text));
            onJson(null);
            yield break;
        }
        onJson(request.Text);
    }
}
