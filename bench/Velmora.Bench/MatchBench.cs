using Velmora.Client.Texts;
using System.Diagnostics;
using Velmora.Client.Online;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Logging;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Rules;

namespace Velmora.Bench;

/// <summary>
/// The online match scene fed a scripted sequence of server events: four players (the local one
/// and three whose moves arrive as the server reports them), dice from a seeded source, pawns
/// chosen as the rules model's bot chooses, the server's turn table for every roll, move,
/// capture and result. A walking frame is one in which pawns walk or go home and none begins or
/// ends. The local player's choices are made by calling the pawn tap between frames.
/// Prints the median and p99 cost of a mid-match frame (updates, routines, tweens and the draw
/// list) with pawns walking and a die rolling, and the bytes allocated per frame, apart for the
/// frames in which pawns walk and no event is applied or walk begins or ends. The sound device plays nothing.
/// </summary>
public static class MatchBench
{
    private const float Delta = 1f / 60f;
    private const int Players = 4;

    public static int Run(string[] args)
    {
        int matches = Option(args, "--matches", 6);
        var data = Path.Combine(Path.GetTempPath(), "velmora-match-bench-" + Environment.ProcessId);
        try
        {
            var walking = new List<long>(100_000);
            var eventFrames = new List<long>(100_000);
            var changes = new List<long>(10_000);
            var midMatch = new List<long>(200_000);
            var rolling = new List<long>(50_000);
            long frames = 0;
            for (int m = 0; m < matches + 1; m++) // the first match warms up and is not counted
                frames += Play(data, seed: 11 + m, m > 0, walking, changes, eventFrames, midMatch, rolling);
            walking.Sort();
            eventFrames.Sort();
            changes.Sort();
            midMatch.Sort();
            rolling.Sort();
            Console.WriteLine($"match: {matches} four-player matches, {frames} frames at 1/60 s");
            Console.WriteLine($"ms/frame mid-match (6+ pawns out, pawns walking): median {Ms(At(midMatch, 0.5)):0.000}   p99 {Ms(At(midMatch, 0.99)):0.000}   max {Ms(At(midMatch, 1)):0.000}");
            Console.WriteLine($"ms/frame mid-match while a die rolls and a pawn walks: median {Ms(At(rolling, 0.5)):0.000}   p99 {Ms(At(rolling, 0.99)):0.000}");
            Console.WriteLine($"allocated bytes/frame while pawns walk (no event applied, no walk begins or ends): median {At(walking, 0.5)}, max {At(walking, 1)}, frames with any allocation {walking.Count(b => b > 0)} of {walking.Count}");
            Console.WriteLine($"allocated bytes/frame where a walk or a return home ends or begins without an event: median {At(changes, 0.5)}, max {At(changes, 1)} ({changes.Count} frames)");
            Console.WriteLine($"allocated bytes/frame where an event is applied: median {At(eventFrames, 0.5)}, max {At(eventFrames, 1)} ({eventFrames.Count} frames)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static long Play(string data, int seed, bool counted, List<long> walking, List<long> changes, List<long> eventFrames, List<long> midMatch, List<long> rolling)
    {
        var ids = Enumerable.Range(0, Players).Select(i => "player-" + i).ToArray();
        var setup = new MatchSetup
        {
            PlayerIds = ids, Names = ids, ProfileIndices = [0, 1, 2, 3], LocalPlayerId = ids[0], CurrentPlayerId = ids[0],
            Stake = 10, Prize = 36,
        };
        var events = new MatchEvents(setup);
        var platform = new HeadlessPlatform(data);
        var game = new Game(platform, new SilentAudio(), new FixedTextMeasurer(), log: new DeviceLog { ToConsole = false });
        OnlineGame board = null!;
        game.Scenes.Register(GameScene.Name, root => board = GameScene.Build(root, events, new NoSender(), game.Texts(), new Random(seed)));
        game.Scenes.LoadNow(GameScene.Name);
        game.Frame(Delta);

        var dice = new Random(seed);
        var server = GameState.Start(RuleSet.Online, Players, 0);
        int dieIndex = 0;
        long frames = 0;
        while (frames < 400_000)
        {
            if (!board.IsBusy && events.Count == 0)
            {
                if (server.IsOver) break;
                server = NextTurn(server, events, board, ids, dice, ref dieIndex);
            }
            int before = events.Count;
            bool busy = board.IsBusy;
            long begun = board.MovesBegun, ended = board.MovesEnded;
            int onBoard = 0;
            foreach (var pawn in board.PawnInstances) if (pawn.ShownStep >= 0) onBoard++;
            bool dieRolling = false;
            foreach (var d in board.Dice) if (d is { IsRolling: true }) dieRolling = true;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Frame(Delta);
            long t = Stopwatch.GetTimestamp() - t0;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            frames++;
            if (!counted) continue;
            bool applied = events.Count != before;
            if (onBoard >= 6 && busy) midMatch.Add(t);
            if (onBoard >= 6 && busy && dieRolling) rolling.Add(t);
            if (applied) eventFrames.Add(bytes);
            else if (busy && board.IsBusy && begun == board.MovesBegun && ended == board.MovesEnded) walking.Add(bytes);
            else if (busy) changes.Add(bytes);
        }
        game.Shutdown();
        return frames;
    }

    /// <summary>One throw as the server plays it: the roll, then the move and its end as the turn table says.</summary>
    private static GameState NextTurn(GameState server, MatchEvents events, OnlineGame board, string[] ids, Random dice, ref int dieIndex)
    {
        int p = server.CurrentPlayer;
        int die = dice.Next(1, 7);
        var roll = server.Roll(die);
        events.DiceRolled(ids[p], die, ids[roll.NextIfNoMove], dieIndex++);
        if (roll.NoMove)
        {
            events.SwitchPlayers(ids[p], ids[roll.NextIfNoMove]);
            return roll.State;
        }
        var state = roll.State;
        int pawn = BotPolicy.ChoosePawn(state);
        var move = state.Apply(pawn);
        if (p == 0)
        {
            // The local player: the board moves the only pawn itself; otherwise the player taps the chosen one.
            board.Apply(new MatchEvent(MatchEventKind.DiceRolled, ids[p], ids[roll.NextIfNoMove], die, Index: dieIndex - 1));
            while (events.TryTake(out _)) { }
            if (!board.IsBusy && board.Pawn(0, pawn + 1) is { } view) board.PawnTapped(view);
        }
        else
        {
            string? capturedId = move.Captured.IsEmpty ? null : ids[move.Captured.First.Player];
            events.PlayerMoved(ids[p], pawn + 1, die, capturedId, move.Captured.IsEmpty ? 0 : move.Captured.First.Pawn + 1);
        }
        if (move.IsOver) events.PlayerWon(ids[move.State.Winner], 36, null, null);
        else if (!move.Captured.IsEmpty && move.ExtraThrow) { }
        else if (die == 6 && move.TurnPasses) events.SwitchPlayers(ids[p], ids[move.State.CurrentPlayer]);
        else events.PlayerFinishedMoving(die, ids[move.State.CurrentPlayer]);
        return move.State;
    }

    private static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;

    private static long At(List<long> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    private sealed class NoSender : IMatchSender
    {
        public void RollDice() { }
        public void MovePlayer(int diceValue, int pawnNo) { }
        public void PlayerFinishedMoving(int diceValue, bool reachedDestination) { }
        public void SwitchPlayers() { }
        public void AvoidSwitchingPlayer(int diceValue) { }
        public void ThisPlayerWins() { }
        public void LeaveMatch() { }
    }

    /// <summary>A sound device that plays nothing (and so allocates nothing).</summary>
    private sealed class SilentAudio : IAudioOutput
    {
        public float MasterVolume { get; set; } = 1f;
        public int Play(AudioClip clip, float volume, bool loop) => 0;
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }
    }
}
