using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// Tells a player in the lobby, once per device for each, that a tournament he entered has started or has ended
/// (with his result); and brings back the tournament's screen after a match played from it.
/// </summary>
public sealed class TournamentNews(ScreenServices client) : Component
{
    public const string Label = "TournamentNews";
    public const string StartedKey = "tournamentStarted:";
    public const string EndedKey = "tournamentEnded:";

    public Node? Popup { get; init; }
    public Text? Message { get; init; }
    /// <summary>Opens a tournament's screen.</summary>
    public Action<string>? OpenBoard;
    /// <summary>Whether a search or a room is on screen: news that comes meanwhile waits for the next visit to the lobby
    /// rather than cover it.</summary>
    public Func<bool>? Busy;

    protected override void Start()
    {
        if (client.Session.ReopenTournament is { Length: > 0 } id)
        {
            client.Session.ReopenTournament = "";
            OpenBoard?.Invoke(id);
        }
        if (string.IsNullOrEmpty(client.Session.SessionToken)) return;
        var apis = client.Rest;
        StartRoutine(apis.GetTournamentList(Consider));
    }

    /// <summary>Picks the one piece of news to show now: an ended tournament before a started one.</summary>
    public void Consider(TournamentDetail[] list)
    {
        var settings = Game.Settings;
        var ended = list.FirstOrDefault(t => t.YourRank is not null && t.Status == "completed" && !settings.HasKey(EndedKey + t._id));
        if (ended is not null && client.Rest is { } apis)
        {
            StartRoutine(apis.GetTournament(ended._id, v =>
            {
                if (Deferred()) return;
                settings.SetInt(EndedKey + v._id, 1);
                settings.SetInt(StartedKey + v._id, 1);
                Show(TournamentTexts.EndedPopup(client.Texts, v.Name, v.Cancelled, v.Rank, v.Prize, client.Config.Edition));
            }));
            return;
        }
        var started = list.FirstOrDefault(t => t.YourRank is not null && t.Status == "ongoing" && !settings.HasKey(StartedKey + t._id));
        if (started is not null && !Deferred())
        {
            settings.SetInt(StartedKey + started._id, 1);
            Show(TournamentTexts.StartedPopup(client.Texts, started.Name));
        }
    }

    private bool Deferred()
    {
        if (Busy?.Invoke() != true) return false;
        Game.Log.Info(Label, "news kept for the next visit: a search or a room is on screen");
        return true;
    }

    private void Show(string text)
    {
        Game.Log.Info(Label, text);
        if (Message is not null) Message.Content = text;
        Popup?.SetVisible(true);
    }
}
