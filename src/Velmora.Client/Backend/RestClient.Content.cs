using System.Collections;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Backend;

// Operator links, notice, tournaments.
public sealed partial class RestClient
{
    /// <summary>Fills the operator link fields of <see cref="Const"/> by link name.</summary>
    public IEnumerator GetLinksData()
    {
        var url = Url("/api/links/");
        var request = NewRequest("GET", url);
        yield return request.Send();
        if (!request.IsSuccess)
        {
            Error(request.Error);
            LogUrl(url);
            yield break;
        }
        Info("Links Data: ", request.Text);
        if (!ReadList<LinkData>(request, out var links)) yield break;
        foreach (var link in links) ApplyLink(link.name, link.url);
    }

    /// <summary>Sets the <see cref="Const"/> field of a link name (exact, case-sensitive); other names are ignored.</summary>
    public static void ApplyLink(string name, string url)
    {
        url ??= "";
        switch (name)
        {
            case "gameRules": Const.gameRulesURL = url; break;
            case "termsConditions": Const.termsAndConditionsURL = url; break;
            case "aboutUs": Const.aboutUsURL = url; break;
            case "privacyPolicy": Const.privacyPolicyURL = url; break;
            case "support": Const.SupportURL = url; break;
            case "whatsapp": Const.whatsAppURL = url; break;
            case "telegram": Const.telegramURL = url; break;
        }
    }

    /// <summary>Fetches the current notice for the notice panel.</summary>
    public IEnumerator GetNoticeData()
    {
        var url = Url("/api/notice/");
        var request = NewRequest("GET", url);
        yield return request.Send();
        if (!request.IsSuccess)
        {
            Error(request.Error);
            LogUrl(url);
            yield break;
        }
        Info("Notice Data: ", request.Text);
        if (!Read<NoticeDataStructure>(request, out var notice)) yield break;
        ScreenHooks.Call(ScreenHooks.Notice, "Display", n => n.Display(notice));
    }

    /// <summary>Fetches the tournament list for the tournament screen.</summary>
    public IEnumerator GetTournamentData()
    {
        var request = NewRequest("GET", Url("/api/tournaments"));
        yield return request.Send();
        if (!request.IsSuccess)
        {
            Error("Error fetching tournament data: " + request.Error);
            yield break;
        }
        Info("Received JSON: ", request.Text);
        if (!ReadList<TournamentDetail>(request, out var list)) yield break;
        var details = list.ToArray();
        ScreenHooks.Call(ScreenHooks.Tournaments, "UpdateData", t => t.UpdateData(details));
    }

    /// <summary>Joins tournament <paramref name="val"/> (its id).</summary>
    public IEnumerator JoinTournament(string val)
    {
        val ??= "";
        var body = JsonMapper.ToJson(new JoinTournament { playerId = UserData.playerId ?? "", tournamentId = val });
        Info("JSON Data: ", body);
        var request = NewRequest("POST", Url("/api/tournaments/join"), body, session: true);
        yield return request.Send();
        if (!request.IsSuccess)
        {
            Show("Error joining tournament: " + request.Error);
            Error(request.Error);
            yield break;
        }
        UserData.tournamentId = val;
        ScreenHooks.Call(ScreenHooks.Tournaments, "OnFilter", t => t.OnFilter(t.currentFilter));
        Info("join Tournament response ", request.Text);
        Show("Successfully joined the tournament.");
    }
}
