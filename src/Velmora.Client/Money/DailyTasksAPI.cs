/*
 * Sends the two-task panel's requests as routines and reports back through callbacks. A request
 * that runs to its end calls onJson once, with the unparsed body or with null, so reading the JSON
 * is left to the caller.
 */
using System.Collections;
using Velmora.Client.Backend;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The two-task panel's requests: the status and a claim, each handing the answer's body (or null on failure) to a callback.</summary>
public sealed class DailyTasksAPI(ScreenServices client) : Component
{
    public const string Label = "DailyTasksAPI";

    /// <summary>Base URL followed by "/api/dailytasks", so the paths begin with two slashes.</summary>
    public string BaseUrl { get; private set; } = "";

    protected override void OnFirstActive()
    {
        // Both requests pass BaseUrl on, so this must run before the first of them; a value
        // already set is kept.
        if (string.IsNullOrEmpty(BaseUrl)) BaseUrl = client.Rest.TwoTaskBaseUrl;
    }

    public void GetStatus(string userId, Action<string?> onJson) => StartRoutine(Status(userId, onJson));

    public void ClaimTask(string userId, string taskType, Action<string?> onJson, Action<string>? onRefused = null) =>
        StartRoutine(Claim(userId, taskType, onJson, onRefused));

    private IEnumerator Status(string userId, Action<string?> onJson)
    {
        using var request = client.Rest.TwoTaskStatus(BaseUrl, userId);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Error(Label, "GetStatus error: " + request.Error);
            // Null still reaches the caller, so it can stop waiting; the error itself goes only to
            // the log.
            onJson(null);
            yield break;
        }
        onJson(request.Text);
    }

    private IEnumerator Claim(string userId, string taskType, Action<string?> onJson, Action<string>? onRefused)
    {
        using var request = client.Rest.TwoTaskClaim(BaseUrl, userId, taskType);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Error(Label, "ClaimTask error: " + request.Error + " " + SafeLogText.Body(request.Text));
            // The reason comes before the null, so a caller knows why the claim failed by the time
            // onJson runs.
            onRefused?.Invoke(FailureReason.Of(request));
            onJson(null);
            yield break;
        }
        onJson(request.Text);
    }
}
