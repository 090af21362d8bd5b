using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Engine;
using Velmora.Rules;
using Velmora.Rules.Dice;
using Velmora.Server.Realtime;

namespace Velmora.Client.Tests.History;

/// <summary>
/// A four-player match as the server records it: played through the rules with its fair dice and the bots' choices
/// (one turn timed out, one player put out on the way), then written by the server's own recorder.
/// </summary>
public static class RecordedMatch
{
    public static readonly string[] Ids = ["asha", "bilal", "chen", "dev"];

    public static MatchRecordData Make(out int captures)
    {
        var seed = Enumerable.Range(1, 32).Select(i => (byte)(i * 7)).ToArray();
        string[] clientSeeds = ["a-1", "b_2", "", "d3"];
        var state = GameState.Start(RuleSet.Online, 4, 1);
        var moves = new List<string>();
        captures = 0;
        var outReason = new string?[4];
        for (int die = 0; !state.IsOver; die++)
        {
            if (die == 5)
            {
                // The player to throw lets the turn run out.
                moves.Add("p");
                state = state.Pass();
            }
            if (die == 120)
            {
                moves.Add("x3");
                outReason[3] = "timeout";
                state = state.Remove(3);
                if (state.IsOver) break;
            }
            var value = DiceDerivation.Die(seed, clientSeeds, die);
            moves.Add("r" + value.ToString(CultureInfo.InvariantCulture));
            var roll = state.Roll(value);
            state = roll.State;
            if (roll.NoMove) continue;
            var pawn = BotPolicy.ChoosePawn(state);
            var move = state.Apply(pawn);
            if (!move.Captured.IsEmpty) captures++;
            moves.Add("m" + pawn.ToString(CultureInfo.InvariantCulture));
            state = move.State;
        }
        var seats = Ids.Select((id, i) => new SeatFacts(id, "Name " + id, i, i == 2 ? null : "record-" + id, Seating.SeatOf(4, i), outReason[i])).ToList();
        var facts = new MatchFacts("m-recorded", MatchRecords.Staked, 1000, 3600, seats, 1, moves, state.Winner,
            DiceDerivation.Commitment(seed), Convert.ToHexStringLower(seed), clientSeeds);
        var draft = MatchRecorder.Draft(facts, MatchRecorder.Finished);
        return JsonMapper.FromJson<MatchRecordData>(draft.Record.ToJsonString());
    }
}
