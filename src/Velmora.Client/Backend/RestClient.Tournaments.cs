using System.Collections;
using System.Globalization;

namespace Velmora.Client.Backend;

// A tournament's detail and leaderboard, for the tournament screen that starts them.
public sealed partial class RestClient
{
    /// <summary>Fetches one tournament's detail; <paramref name="done"/> hears it (not on a failure, which is logged).</summary>
    public IEnumerator GetTournament(string id, Action<TournamentView> done)
    {
        var request = NewRequest("GET", Url("/api/tournaments/" + Uri.EscapeDataString(id ?? "")), session: true);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Error("Error fetching tournament: " + request.Error);
            yield break;
        }
        if (Read<TournamentView>(request, out var view)) done(view);
    }

    /// <summary>Fetches leaderboard rows <paramref name="offset"/> on, at most <paramref name="limit"/>, best first.</summary>
    public IEnumerator GetLeaderboard(string id, int offset, int limit, Action<List<LeaderboardRow>> done)
    {
        var url = Url("/api/tournaments/" + Uri.EscapeDataString(id ?? "") + "/leaderboard?offset=" +
            offset.ToString(CultureInfo.InvariantCulture) + "&limit=" + limit.ToString(CultureInfo.InvariantCulture));
        var request = NewRequest("GET", url, session: true);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Error("Error fetching leaderboard: " + request.Error);
            yield break;
        }
        if (ReadList<LeaderboardRow>(request, out var rows)) done(rows);
    }

    /// <summary>Fetches the tournament list with the session (each entered one says the player's rank) for <paramref name="done"/>.</summary>
    public IEnumerator GetTournamentList(Action<TournamentDetail[]> done)
    {
        var request = NewRequest("GET", Url("/api/tournaments"), session: true);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Error("Error fetching tournament data: " + request.Error);
            yield break;
        }
        if (ReadList<TournamentDetail>(request, out var list)) done([.. list]);
    }
}
