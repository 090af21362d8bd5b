/*
 * Plays seeded offline games from the menu to the ranking screen and checks the winners, the loser
 * and the rows shown. The dice source is set before the taps that start the game; then each pass
 * of the loop taps what OfflineAutoPlayer names, or steps a frame when it names nothing. The loop
 * is capped at 400,000 passes, so a stuck game fails instead of hanging.
 */
using Velmora.Client.Offline;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>Whole games played by a scripted tapper, from Play to the ranking.</summary>
public class WholeGameTests
{
    [Theory]
    [InlineData(4, false, 11)]
    [InlineData(3, false, 5)]
    [InlineData(2, true, 3)]
    public void A_game_is_played_to_the_ranking(int players, bool bot, int seed)
    {
        var t = new OfflineTable(bot);
        t.Logic.DiceSource = new ScriptedDiceSource(seed: seed);
        var root = t.Host.Game.Scenes.Root!;
        if (!bot) t.Host.Tap(root.FindDeep("Players" + players)!);
        t.Host.Tap(root.FindDeep("Play")!);
        t.Host.Tap(root.FindDeep("Start")!);
        int taps = 0;
        for (int frame = 0; frame < 400_000 && !t.Logic.IsGameOver; frame++)
        {
            var tap = OfflineAutoPlayer.NextTap(t.Logic);
            if (tap is null) { t.Host.Step(); continue; }
            t.Host.Tap(tap);
            taps++;
        }
        Assert.True(t.Logic.IsGameOver, "the game did not end");
        // Play stops when one player is left, and that player is not in Winners: 4 players give 3
        // winners.
        Assert.Equal(players - 1, t.Logic.Winners.Count);
        Assert.Equal(players - 1, t.Logic.Winners.Distinct().Count());
        foreach (var w in t.Logic.Winners) Assert.True(t.Logic.IsFinished(w));
        int loser = Enumerable.Range(0, players).Single(p => !t.Logic.Winners.Contains(p));
        Assert.False(t.Logic.IsFinished(loser));
        Assert.True(root.FindDeep("GameOverScreen")!.ActiveSelf);
        // Every player has a row, the one left on the board last.
        int[] ranking = [.. t.Logic.Winners, loser];
        for (int i = 0; i < 4; i++)
        {
            var row = root.FindDeep("Rank" + (i + 1))!;
            Assert.Equal(i < players, row.ActiveSelf);
            if (i >= players) continue;
            int w = ranking[i];
            // In a bot game only player 0 keeps a numbered name; names count from 1, so player 0
            // shows as "player 1".
            var expected = bot && w != 0 ? "BOT" : "player " + (w + 1);
            Assert.Equal(expected, row.GetChild(1).Get<Text>()!.Content);
        }
        Assert.True(taps > 20);
        Assert.DoesNotContain(t.Game.Log.Recent(), l => l.Contains("ERROR") && l.Contains("[Routine]"));
    }
}
