using System.Text.Json.Nodes;
using Velmora.Rules;
using Velmora.Server.Storage;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Realtime;

/// <summary>The payloads a match announces whole: its start, its state for a player who comes back, and its winner.</summary>
public static class MatchMessages
{
    /// <summary>START_GAME: the players, their profiles and wallets, who throws first, the stake and the dice commitment.</summary>
    public static JsonObject StartGame(Match match)
    {
        var seats = match.Seats;
        var state = match.State;
        var profiles = new JsonObject();
        var names = new JsonObject();
        var wallets = new JsonObject();
        foreach (var seat in seats)
        {
            profiles[seat.PlayerId] = seat.Profile;
            names[seat.PlayerId] = seat.Name;
            wallets[seat.PlayerId] = seat.Wallet;
        }
        var start = new JsonObject
        {
            ["currentPlayerId"] = seats[state.CurrentPlayer].PlayerId,
            ["nextPlayerId"] = seats[state.Following(state.CurrentPlayer)].PlayerId,
            ["allPlayersId"] = new JsonArray(seats.Select(x => (JsonNode)x.PlayerId).ToArray()),
            ["allProfiles"] = profiles,
            ["playerNames"] = names,
            ["playerWallets"] = wallets,
            ["matchId"] = match.Id,
            ["stake"] = Amounts.Rupees(match.StakePaise),
            ["prize"] = Amounts.Rupees(match.PrizePaise),
            ["diceCommitment"] = match.Seeds.Commitment,
            // staked, practice or friendly: what the result panel says was at stake.
            ["kind"] = match.Kind,
        };
        if (match.TournamentId.Length > 0)
        {
            start["tournamentId"] = match.TournamentId;
        }
        return start;
    }

    /// <summary>The whole match as MATCH_STATE carries it (also the <c>state</c> of a refused move).</summary>
    public static JsonObject State(Match match, double? turnTimeLeft)
    {
        var seats = match.Seats;
        var state = match.State;
        return new()
        {
            ["matchId"] = match.Id,
            ["players"] = new JsonArray(seats.Select((x, i) => (JsonNode)new JsonObject
            {
                ["playerId"] = x.PlayerId,
                ["playerName"] = x.Name,
                ["profileImageIndex"] = x.Profile,
                ["seat"] = x.BoardSeat,
                // A player who is out shows every pawn at home.
                ["pawns"] = new JsonArray(Enumerable.Range(0, GameState.PawnsPerPlayer).Select(k => (JsonNode)state.StepOf(i, k)).ToArray()),
                ["out"] = x.Out,
                ["playerWallet"] = x.Wallet,
            }).ToArray()),
            ["currentPlayerId"] = seats[match.Current].PlayerId,
            ["rolled"] = match.Phase == MatchPhase.AwaitMove ? new JsonObject { ["diceValue"] = state.Rolled } : null,
            ["dieIndex"] = match.DiceThrown,
            ["diceCommitment"] = match.Seeds.Commitment,
            ["nextPlayerId"] = seats[state.Following(match.Current)].PlayerId,
            ["stake"] = Amounts.Rupees(match.StakePaise),
            ["prize"] = Amounts.Rupees(match.PrizePaise),
            ["turnTimeLeft"] = turnTimeLeft,
            ["kind"] = match.Kind,
        };
    }

    /// <summary>ON_PLAYER_WIN: the winner, the prize, the seeds that prove the dice, and the placings.</summary>
    public static JsonObject Won(Match match, Seat winner, IReadOnlyList<MatchPlacing> placings) => new()
    {
        ["playerId"] = winner.PlayerId,
        ["prize"] = winner.IsBot ? 0m : Amounts.Rupees(match.PrizePaise),
        ["diceSeed"] = match.Seeds.Revealed,
        ["clientSeeds"] = new JsonArray(match.Seeds.ClientSeeds.Select(c => (JsonNode)c).ToArray()),
        ["placings"] = MatchResult.Shown(placings, match.Kind == MatchRecords.Tournament),
    };
}
