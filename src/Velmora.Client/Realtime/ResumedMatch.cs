using System.Text.Json;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>What <c>MATCH_STATE</c> adds to the board for a client that did not see the match start:
/// the stake, the prize, who throws after the current player, every wallet, and the chat so far
/// (its messages' JSON array text, as <c>chat_history</c> sends them).</summary>
public sealed record ResumedTerms(string Stake, string Prize, string NextPlayerId, IReadOnlyList<string> Wallets, string? Chat);

/// <summary>
/// Opens a running match from its <c>MATCH_STATE</c> alone, as <c>START_GAME</c> would have: the
/// players in the server's order (the order of <c>allPlayersId</c>), so every seat and colour comes
/// out as it did at the start.
/// </summary>
public static class ResumedMatch
{
    /// <summary>True when the roster already holds every player of the state (a reconnection of this program).</summary>
    public static bool Knows(GameLiveData roster, MatchState state) =>
        state.Players.All(p => roster._playerPawnTypes.ContainsKey(p.PlayerId));

    /// <summary>Reads the state's extra keys; throws when the state is not this player's match.</summary>
    public static ResumedTerms Read(JsonElement o, MatchState state, string ownId)
    {
        var ids = state.Players.Select(p => p.PlayerId).ToList();
        if (!ids.Contains(ownId)) throw new PayloadException("the match state does not seat player " + ownId);
        if (!ids.Contains(state.CurrentPlayerId)) throw new PayloadException("'currentPlayerId' is not a player of the match");
        var stake = o.TryGetProperty("stake", out var st) ? Payload.AmountText(st, "stake") : "";
        var prize = o.TryGetProperty("prize", out var pr) ? Payload.AmountText(pr, "prize") : "";
        var next = Payload.TextOr(o, "nextPlayerId", "");
        var wallets = new List<string>();
        foreach (var p in o.GetProperty("players").EnumerateArray())
            wallets.Add(p.TryGetProperty("playerWallet", out var w) ? Payload.AmountText(w, "playerWallet") : "0");
        string? chat = o.TryGetProperty("chat", out var c) && c.ValueKind == JsonValueKind.Array ? c.GetRawText() : null;
        return new ResumedTerms(stake, prize, next, wallets, chat);
    }

    /// <summary>Fills a fresh roster with the match's players, their colours on this board and the turn.</summary>
    public static void Fill(GameLiveData roster, MatchState state, ResumedTerms terms, RealtimePlayer self, PawnType own, DeviceLog log)
    {
        var ids = state.Players.Select(p => p.PlayerId).ToList();
        var names = state.Players.ToDictionary(p => p.PlayerId, p => p.PlayerId == self.PlayerId ? self.PlayerName : p.PlayerName);
        var profiles = state.Players.ToDictionary(p => p.PlayerId, p => p.PlayerId == self.PlayerId ? self.ProfileImageIndex : p.ProfileImageIndex);
        OnlinePlayers.AnaliysisAndRegistration(roster, ids, profiles, names, self, own, log);
        roster.PlayersIdList = ids;
        roster.PlayersNameList.AddRange(ids.Select(id => names[id]));
        roster.PlayersProfileIndexList.AddRange(ids.Select(id => profiles[id]));
        roster.PlayersWalletList.AddRange(terms.Wallets);
        roster.RoomLength = ids.Count;
        roster.CurrentPlayersChance = state.CurrentPlayerId;
        roster.NextPlayerId = terms.NextPlayerId;
    }
}
