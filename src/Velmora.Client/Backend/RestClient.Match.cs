using System.Collections;

namespace Velmora.Client.Backend;

// The running match a program that starts again returns to.
public sealed partial class RestClient
{
    /// <summary>Asks whether the player still has a seat in a running match; with one, <paramref name="onRunning"/> gets its id.</summary>
    public IEnumerator RunningMatch(Action<string> onRunning)
    {
        var url = Url("/api/player/match");
        yield return Exchange(NewRequest("GET", url, session: true),
            failed: request => Game.Log.Warn(Label, "Error checking for a running match: " + request.Error),
            answered: request =>
            {
                if (!Read<RunningMatchResponse>(request, out var answer) || string.IsNullOrEmpty(answer.MatchId)) return;
                Game.Log.Info(Label, "running match " + answer.MatchId);
                onRunning(answer.MatchId);
            });
    }
}
