using System.Globalization;
using Velmora.Client.Realtime;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Online;

/// <summary>
/// Ties the match scene to the realtime connection of a game: at <c>START_GAME</c> (when the
/// connection asks for the scene "Game") the match's inbox is made from the roster and the
/// match's terms and takes the match events at once, before the scene loads; the scene "Game"
/// builds the board on that inbox and sends on the connection.
/// </summary>
/// <param name="realtime">the connection the match is played on.</param>
/// <param name="texts">the catalogues the match's words come from.</param>
/// <param name="parts">what the board's result and dialogs use from the rest of the client.</param>
public sealed class OnlineMatch(RealtimeClient realtime, MatchSceneParts parts, TextCatalogues texts)
{
    public const string LobbyScene = "Lobby";

    /// <summary>The inbox of the match being played; null before the first match starts.</summary>
    public MatchEvents? Events { get; private set; }

    /// <summary>The connection's screens: <paramref name="shown"/>, where opening the scene "Game" first makes the
    /// match's inbox (register that scene with <see cref="Build"/>), and a match's colour is recalled from the stored
    /// settings.</summary>
    public RealtimeScreens Screens(IGame game, RealtimeScreens shown)
    {
        ArgumentNullException.ThrowIfNull(game);
        return shown with
        {
            LoadScene = scene =>
            {
                if (scene == GameScene.Name)
                {
                    var events = Begin(texts);
                    MatchColours.Remember(game.Settings, events.Setup.MatchId, events.Setup.LocalColour);
                }
                shown.LoadScene(scene);
            },
            ColourOfMatch = id => MatchColours.Recall(game.Settings, id),
        };
    }

    /// <summary>The scene "Game": the board of the match being played, and its chat.</summary>
    public void Build(Node root)
    {
        var game = root.Game!;
        var events = Events ?? Begin(texts);
        var sender = new RealtimeMatchSender(realtime.Request, realtime.Socket, () => game.Scenes.Load(LobbyScene));
        sender.Attach();
        var board = GameScene.Build(root, events, sender, texts, parts: parts);
        MatchScene.AddChat(root, realtime, board);
        // The notice, the dialogs and the reconnecting notice stay above the chat.
        board.Notice?.Node.SetAsLastSibling();
        board.Result?.Node.SetAsLastSibling();
        board.LeaveDialog?.Node.SetAsLastSibling();
        board.Reconnecting?.SetAsLastSibling();
    }

    /// <summary>The inbox of the match that starts now; the connection's match events go to it.</summary>
    public MatchEvents Begin(TextCatalogues texts)
    {
        var events = new MatchEvents(SetupOf(realtime.Session, realtime.Response.CurrentMatch, texts))
        {
            ConnectionProbe = () => realtime.Socket.IsConnected,
        };
        realtime.Response.Board = events;
        Events = events;
        return events;
    }

    /// <summary>The match as the roster holds it after <c>START_GAME</c>; a tournament that came
    /// without its name is called by the catalogue's word for one.</summary>
    public static MatchSetup SetupOf(IRealtimeSession session, MatchTerms? terms, TextCatalogues texts)
    {
        var roster = session.Roster;
        var me = session.Player;
        var ids = roster.PlayersIdList.ToArray();
        var names = new string[ids.Length];
        var profiles = new int[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            bool mine = ids[i] == me.PlayerId;
            var details = roster._playerPawnTypes.GetValueOrDefault(ids[i]);
            names[i] = mine ? me.PlayerName : details?.PlayerName ?? (i < roster.PlayersNameList.Count ? roster.PlayersNameList[i] : "");
            profiles[i] = mine ? me.ProfileImageIndex : details?.ProfileImageIndex ?? (i < roster.PlayersProfileIndexList.Count ? roster.PlayersProfileIndexList[i] : 0);
        }
        return new MatchSetup
        {
            PlayerIds = ids,
            Names = names,
            ProfileIndices = profiles,
            LocalPlayerId = me.PlayerId,
            // The colour the roster gave the player: the one chosen, or the one a resumed match was played in.
            LocalColour = roster._playerPawnTypes.GetValueOrDefault(me.PlayerId)?.PawnType ?? session.ChosenPawnType,
            CurrentPlayerId = roster.CurrentPlayersChance,
            MatchId = terms?.MatchId ?? "",
            Stake = Rupees(terms?.Stake),
            Prize = Rupees(terms?.Prize),
            DiceCommitment = terms?.DiceCommitment ?? "",
            ClientSeed = terms?.ClientSeed ?? "",
            Friendly = terms?.Kind == MatchTerms.Friendly,
            Tournament = terms?.Kind == MatchTerms.Tournament ? session.TournamentName is { Length: > 0 } n ? n : texts["tournament.unnamed"] : "",
        };
    }

    private static decimal Rupees(string? text) =>
        decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 0m;
}
