using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>What <c>START_GAME</c> says: the players in the server's order with their avatars, names and wallets, whose
/// turn it is, and the match's terms.</summary>
public sealed record MatchStart(
    string CurrentPlayerId, string NextPlayerId, IReadOnlyList<string> PlayerIds, List<KeyValuePair<string, int>> Profiles,
    List<KeyValuePair<string, string>> Names, List<KeyValuePair<string, string>> Wallets, string MatchId, string Stake,
    string Prize, string DiceCommitment, string Kind, string TournamentId);

/// <summary>How <c>PLAYER_OUT</c> puts a player out: called off before the match began (and whether the others search
/// again), or out of a running match.</summary>
public sealed record PlayerOutNotice(string PlayerId, string Reason, bool CalledOff, bool SearchingAgain);

/// <summary>What the server refused (<c>REQUEST_REFUSED</c>), why, and what the player is told.</summary>
public sealed record Refusal(string Event, string Reason, string Message);

/// <summary>
/// Reads the payloads of the match events into records. Every read checks shapes and limits and throws a
/// <see cref="PayloadException"/> before anything is changed, so that what reacts to an event sees only whole events.
/// </summary>
public static class MatchEventReader
{
    public static MatchStart Start(JsonElement o)
    {
        var current = Payload.TextOr(o, "currentPlayerId", "");
        var next = Payload.TextOr(o, "nextPlayerId", "");
        var ids = Payload.TextArray(o, "allPlayersId", Payload.MaxPlayers);
        var profiles = Payload.Map(o, "allProfiles", Payload.MaxPlayers, Payload.IntValue);
        var names = Payload.Map(o, "playerNames", Payload.MaxPlayers, Payload.TextValue);
        var wallets = Payload.Map(o, "playerWallets", Payload.MaxPlayers, Payload.AmountText);
        var matchId = Payload.TextOr(o, "matchId", "");
        var stake = o.TryGetProperty("stake", out var st) ? Payload.AmountText(st, "stake") : "";
        var prize = o.TryGetProperty("prize", out var pr) ? Payload.AmountText(pr, "prize") : "";
        var commitment = Payload.TextOr(o, "diceCommitment", "", 128);
        var kind = Payload.TextOr(o, "kind", "", 32);
        var tournamentId = Payload.TextOr(o, "tournamentId", "", 64);
        if (ids.Count < 2) throw new PayloadException("'allPlayersId' has fewer than 2 players");
        return new MatchStart(current, next, ids, profiles, names, wallets, matchId, stake, prize, commitment, kind, tournamentId);
    }

    public static DiceRoll DiceRoll(JsonElement o)
    {
        int value = Payload.IntOr(o, "diceValue", -1);
        var playerId = Payload.Text(o, "playerId");
        var next = Payload.Text(o, "nextPlayerId");
        int dieIndex = Payload.IntOr(o, "dieIndex", -1);
        return new DiceRoll(value, playerId, next, dieIndex);
    }

    public static PawnMove Move(JsonElement o)
    {
        int value = Payload.Int(o, "diceValue");
        int pawnNo = Payload.Int(o, "pawnNo");
        var playerId = Payload.Text(o, "playerId");
        CapturedPawn? captured = null;
        if (o.TryGetProperty("captured", out var c) && c.ValueKind == JsonValueKind.Object)
            captured = new CapturedPawn(Payload.Text(c, "playerId"), Payload.Int(c, "pawnNo"));
        return new PawnMove(value, pawnNo, playerId, captured);
    }

    /// <summary>The missed turns a time-out's SWITCH_PLAYER reports; a count that makes no sense is logged and
    /// left out, since the turn change itself still holds.</summary>
    public static MissedTurns? Missed(JsonElement o, DeviceLog log)
    {
        if (!o.TryGetProperty("missedTurns", out _)) return null;
        try
        {
            int inARow = Payload.Int(o, "missedTurns");
            int limit = Payload.IntOr(o, "missedTurnsLimit", MissedTurns.DefaultLimit);
            if (inARow is >= 1 and <= 1000 && limit is >= 1 and <= 1000) return new MissedTurns(inARow, limit);
            log.Warn(ServerResponse.LogLabel, "dropped missedTurns " + inARow + " of " + limit + ": out of range");
        }
        catch (PayloadException e)
        {
            log.Warn(ServerResponse.LogLabel, "dropped missedTurns: " + e.Message);
        }
        return null;
    }

    /// <summary>The result of <c>ON_PLAYER_WIN</c> or <c>YOU_WIN</c>; the client seeds come one per player, in the order
    /// of the match's id list <paramref name="playerIds"/>.</summary>
    public static MatchResult Result(JsonElement o, IReadOnlyList<string> playerIds, string ownId)
    {
        var winner = Payload.Text(o, "playerId");
        var prize = o.TryGetProperty("prize", out var p) ? Payload.AmountText(p, "prize") : null;
        var seed = o.TryGetProperty("diceSeed", out _) ? Payload.Text(o, "diceSeed", 128) : null;
        var seeds = new Dictionary<string, string>();
        if (o.TryGetProperty("clientSeeds", out _))
        {
            var list = Payload.TextArray(o, "clientSeeds", Payload.MaxPlayers, 128);
            if (list.Count != playerIds.Count) throw new PayloadException("'clientSeeds' does not hold one seed per player");
            for (int i = 0; i < list.Count; i++) seeds[playerIds[i]] = list[i];
        }
        return new MatchResult(winner, winner == ownId, prize, seed, seeds) { LocalPoints = PointsOf(o, ownId) };
    }

    /// <summary>
    /// The points a tournament match's placings give <paramref name="playerId"/>; null without placings or points for him.
    /// A placing of the wrong shape is not read (the result itself still counts).
    /// </summary>
    public static int? PointsOf(JsonElement o, string playerId)
    {
        if (!o.TryGetProperty("placings", out var placings) || placings.ValueKind != JsonValueKind.Array) return null;
        foreach (var row in placings.EnumerateArray())
        {
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("playerId", out var id) && id.ValueKind == JsonValueKind.String &&
                id.GetString() == playerId && row.TryGetProperty("points", out var points) && points.ValueKind == JsonValueKind.Number &&
                points.TryGetInt32(out var n) && n >= 0)
            {
                return n;
            }
        }
        return null;
    }

    public static PlayerOutNotice PlayerOut(JsonElement o)
    {
        var playerId = Payload.Text(o, "playerId");
        var reason = Payload.TextOr(o, "reason", "");
        bool calledOff = o.TryGetProperty("calledOff", out var off) && off.ValueKind == JsonValueKind.True;
        // A private room's players are not queued again (a server that does not say queues them).
        bool searching = !(o.TryGetProperty("searchingAgain", out var again) && again.ValueKind == JsonValueKind.False);
        return new PlayerOutNotice(playerId, reason, calledOff, searching);
    }

    public static Refusal Refusal(JsonElement o)
    {
        var refused = Payload.TextOr(o, "event", "");
        var reason = Payload.TextOr(o, "reason", "");
        var message = Payload.Text(o, "message", 200);
        return new Refusal(refused, reason, message);
    }

    /// <summary>The board sent with a refused move, when there is one.</summary>
    public static MatchState? RefusedBoard(JsonElement o) =>
        o.TryGetProperty("state", out var s) && s.ValueKind == JsonValueKind.Object ? MatchState(s) : null;

    public static MatchState MatchState(JsonElement o)
    {
        var matchId = Payload.Text(o, "matchId");
        if (!o.TryGetProperty("players", out var ps) || ps.ValueKind != JsonValueKind.Array)
            throw new PayloadException("'players' is missing or not an array");
        if (ps.GetArrayLength() is < 2 or > Payload.MaxPlayers) throw new PayloadException("'players' does not hold 2 to 4 players");
        var players = new List<MatchStatePlayer>();
        foreach (var p in ps.EnumerateArray()) players.Add(StatePlayer(p));
        if (players.Select(p => p.PlayerId).Distinct().Count() != players.Count) throw new PayloadException("a player is seated twice");
        int? rolled = o.TryGetProperty("rolled", out var r) && r.ValueKind == JsonValueKind.Object ? Payload.Int(r, "diceValue") : null;
        float? left = o.TryGetProperty("turnTimeLeft", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var seconds)
            && seconds is >= 0 and <= 600 ? (float)seconds : null;
        return new MatchState(matchId, players, Payload.Text(o, "currentPlayerId"), rolled, Payload.IntOr(o, "dieIndex", 0),
            Payload.TextOr(o, "diceCommitment", "", 128)) { TurnTimeLeft = left };
    }

    private static MatchStatePlayer StatePlayer(JsonElement p)
    {
        if (p.ValueKind != JsonValueKind.Object) throw new PayloadException("a player is not an object");
        if (!p.TryGetProperty("pawns", out var pawns) || pawns.ValueKind != JsonValueKind.Array || pawns.GetArrayLength() != 4)
            throw new PayloadException("'pawns' does not hold four pawns");
        var steps = new List<int>(4);
        foreach (var step in pawns.EnumerateArray())
        {
            int s = Payload.IntValue(step, "pawns");
            if (s is < -1 or > 56) throw new PayloadException("a pawn is off the path");
            steps.Add(s);
        }
        bool isOut = p.TryGetProperty("out", out var ov) && ov.ValueKind == JsonValueKind.True;
        int seat = Payload.Int(p, "seat");
        if (seat is < 0 or > 3) throw new PayloadException("'seat' is not 0 to 3");
        return new MatchStatePlayer(Payload.Text(p, "playerId"), Payload.TextOr(p, "playerName", ""),
            Payload.IntOr(p, "profileImageIndex", 0), seat, steps, isOut);
    }
}
