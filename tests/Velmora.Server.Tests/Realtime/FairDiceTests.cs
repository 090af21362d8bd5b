/*
 * Plays part of a match, ends it so that the server reveals its secret seed, then recomputes the
 * results independently. The commitment sent at the start must be the hash of that seed, which
 * ties the server to it before the first throw. Dice, seating and first player all come from HMACs
 * keyed with the seed, over different texts; Pick turns such an HMAC into a number.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velmora.Rules;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Every die, the seating and the first player recomputed from what the result reveals, as the README describes.</summary>
public sealed class FairDiceTests(FairDiceServer server) : IClassFixture<FairDiceServer>
{
    [Fact]
    public async Task The_revealed_seeds_reproduce_every_die_the_commitment_the_seating_and_the_first_player()
    {
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        var t = await Table.Queue(server, [a, b], 10);
        var dice = new List<(int Index, int Value)>();
        // Up to 40 throws are recorded; the model follows the match and tells whether a throw
        // needs a move.
        for (var i = 0; i < 40 && !t.Model.IsOver; i++)
        {
            var rolled = await t.RollAny();
            dice.Add(((int)rolled["dieIndex"]!, (int)rolled["diceValue"]!));
            if (t.Model.Phase == TurnPhase.AwaitingMove)
            {
                await t.Move(BotPolicy.ChoosePawn(t.Model) + 1);
            }
        }
        // The seed arrives only with ON_PLAYER_WIN, so one player leaves to end the match.
        await a.EmitNone("LEAVE_MATCH");
        var win = await b.NextPayload("ON_PLAYER_WIN");
        var seed = Convert.FromHexString((string)win["diceSeed"]!);
        var clientSeeds = win["clientSeeds"]!.AsArray().Select(s => (string)s!).ToList();
        Assert.Equal(["seed-0", "seed-1"], clientSeeds);

        Assert.Equal((string)t.Start["diceCommitment"]!, Convert.ToHexStringLower(SHA256.HashData(seed)));
        Assert.Equal(Enumerable.Range(0, dice.Count), dice.Select(d => d.Index));
        foreach (var (index, value) in dice)
        {
            // For die 7 the text is "seed-0,seed-1:7"; Pick gives 0 to 5, hence the added 1.
            Assert.Equal(value, Pick(seed, string.Join(",", clientSeeds) + ":" + index.ToString(CultureInfo.InvariantCulture), 6) + 1);
        }
        // Seats follow the ordinal order of each player's HMAC in lower-case hex.
        var seating = t.Ids.OrderBy(id => Convert.ToHexStringLower(HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes("seat:" + id))), StringComparer.Ordinal);
        Assert.Equal(seating, t.Ids);
        Assert.Equal((string)t.Start["currentPlayerId"]!, t.Ids[Pick(seed, "first", 2)]);
    }

    /// <summary>The first byte of HMAC-SHA-256(seed, text) below the largest multiple of the range, modulo the range.</summary>
    private static int Pick(byte[] seed, string text, int range)
    {
        // For a range of 6 the limit is 252. Bytes 252 to 255 are skipped, because they would make
        // the results 0 to 3 slightly more likely than 4 and 5.
        var limit = 256 / range * range;
        // A further round, with ":1" and so on added to the text, is needed only if all 32 bytes
        // were skipped.
        for (var round = 0; ; round++)
        {
            var message = round == 0 ? text : text + ":" + round.ToString(CultureInfo.InvariantCulture);
            foreach (var b in HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes(message)))
            {
                if (b < limit)
                {
                    return b % range;
                }
            }
        }
    }
}
