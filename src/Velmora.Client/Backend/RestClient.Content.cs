using System.Collections;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Backend;

// Operator links, notice, tournaments.
public sealed partial class RestClient
{
    /// <summary>Fills the operator link fields of <see cref="Const"/> by link name.</summary>
    public IEnumerator GetLinksData()
    {
        var url = Url("/api/links/");
        yield return Exchange(NewRequest("GET", url), failed: request =>
        {
            Error(request.Error);
            LogUrl(url);
        }, answered: request =>
        {
            Info("Links Data: ", request.Text);
            if (!ReadList<LinkData>(request, out var links)) return;
            foreach (var link in links) ApplyLink(link.Name, link.Url);
        });
    }

    /// <summary>Sets the configuration field of a link name (exact, case-sensitive); other names are ignored.</summary>
    public void ApplyLink(string name, string url)
    {
        url ??= "";
        switch (name)
        {
            case "gameRules": _client.Config.GameRulesUrl = url; break;
            case "termsConditions": _client.Config.TermsAndConditionsUrl = url; break;
            case "aboutUs": _client.Config.AboutUsUrl = url; break;
            case "privacyPolicy": _client.Config.PrivacyPolicyUrl = url; break;
            case "support": _client.Config.SupportUrl = url; break;
            case "whatsapp": _client.Config.WhatsAppUrl = url; break;
            case "telegram": _client.Config.TelegramUrl = url; break;
        }
    }

    /// <summary>Fetches the current notice for the notice panel.</summary>
    public IEnumerator GetNoticeData()
    {
        var url = Url("/api/notice/");
        yield return Exchange(NewRequest("GET", url), failed: request =>
        {
            Error(request.Error);
            LogUrl(url);
        }, answered: request =>
        {
            Info("Notice Data: ", request.Text);
            if (!Read<NoticeDataStructure>(request, out var notice)) return;
            _client.Screens.Call(_client.Screens.Notice, "Display", n => n.Display(notice));
        });
    }

    /// <summary>Fetches the tournament list for the tournament screen.</summary>
    public IEnumerator GetTournamentData()
    {
        // With the session, so the list says the player's points and rank where he has entered.
        yield return Exchange(NewRequest("GET", Url("/api/tournaments"), session: !string.IsNullOrEmpty(_client.Session.SessionToken)),
            failed: request => Error("Error fetching tournament data: " + request.Error),
            answered: request =>
            {
                Info("Received JSON: ", request.Text);
                if (!ReadList<TournamentDetail>(request, out var list)) return;
                var details = list.ToArray();
                _client.Screens.Call(_client.Screens.Tournaments, "UpdateData", t => t.UpdateData(details));
            });
    }

    /// <summary>Joins tournament <paramref name="val"/> (its id).</summary>
    public IEnumerator JoinTournament(string val)
    {
        val ??= "";
        var body = JsonMapper.ToJson(new JoinTournament { PlayerId = _client.Session.PlayerId ?? "", TournamentId = val });
        Info("JSON Data: ", body);
        yield return Exchange(NewRequest("POST", Url("/api/tournaments/join"), body, session: true), failed: request =>
        {
            Show(Said("tournament.join_error", request));
            Error(request.Error);
        }, answered: request =>
        {
            _client.Session.TournamentId = val;
            _client.Screens.Call(_client.Screens.Tournaments, "OnFilter", t => t.OnFilter(t.CurrentFilter));
            Info("join Tournament response ", request.Text);
            Show(_client.Texts["tournament.joined"]);
            // The join changed the player count the tiles show.
            _client.Screens.Call(_client.Screens.Tournaments, "Refresh", x => x.Refresh());
        });
    }
}
