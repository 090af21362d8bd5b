using System.Collections;
using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;

namespace Velmora.Client.Backend;

// The player's finished matches and their records.
public sealed partial class RestClient
{
    /// <summary>A page of the player's matches, newest first; <paramref name="done"/> gets it, or null with the reason it failed.</summary>
    public IEnumerator MatchHistory(int offset, int limit, Action<HistoryPage?, string> done)
    {
        var url = Url("/api/matches/history/", _client.Session.PlayerId ?? "")
            + "?offset=" + offset.ToString(CultureInfo.InvariantCulture) + "&limit=" + limit.ToString(CultureInfo.InvariantCulture);
        yield return Exchange(NewRequest("GET", url, session: true), failed: request =>
        {
            Error("Error fetching the match history: " + request.Error);
            done(null, FailureReason.Of(request));
        }, answered: request =>
        {
            if (Read<HistoryPage>(request, out var page)) done(page, "");
            else done(null, _client.Texts["history.unreadable"]);
        });
    }

    /// <summary>The whole record of one of the player's matches; <paramref name="done"/> gets it, or null with the reason it failed.</summary>
    public IEnumerator MatchRecord(string matchId, Action<MatchRecordData?, string> done)
    {
        yield return Exchange(NewRequest("GET", Url("/api/matches/", matchId ?? ""), session: true), failed: request =>
        {
            Error("Error fetching match " + matchId + ": " + request.Error);
            done(null, FailureReason.Of(request));
        }, answered: request =>
        {
            if (Read<MatchRecordReply>(request, out var reply) && reply.Match.MatchId.Length > 0) done(reply.Match, "");
            else done(null, _client.Texts["history.record_unreadable"]);
        });
    }
}
