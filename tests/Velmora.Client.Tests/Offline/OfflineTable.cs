using Velmora.Client.Texts;
using System.Numerics;
using Velmora.Client.Offline;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>
/// An "Offline" scene on a headless host with a scripted die, driven the way a player drives it:
/// taps on the die and on pieces, and frames of the fixed 1/60 s clock.
/// </summary>
public sealed class OfflineTable
{
    public const int MaxFrames = 20_000;

    public OfflineTable(bool bot = false)
    {
        Host = new HeadlessHost();
        Session = new ClientSession(Host.Game.Settings, Host.Game.Log) { OfflineBotMode = bot };
        OfflineScene.Register(Host.Game.Scenes, Host.Game.Texts(), Session);
        Host.Load(OfflineScene.Name);
        Logic = Host.Game.Scenes.Root!.GetInChildren<GameLogic>(includeInactive: true)!;
        Setup = Host.Game.Scenes.Root!.GetInChildren<GameBoardSetup>(includeInactive: true)!;
        Logic.DiceSource = Dice;
    }

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public GameUI UI => Host.Game.Scenes.Root!.GetInChildren<GameUI>(includeInactive: true)!;
    public ClientSession Session { get; }
    public GameLogic Logic { get; }
    public GameBoardSetup Setup { get; }
    public ScriptedDiceSource Dice { get; } = new();
    public List<string> Played => Host.Audio.Played.Select(p => p.Clip).ToList();

    public Node Find(string name) => Host.Game.Scenes.Root!.FindDeep(name) ?? throw new InvalidOperationException("no node " + name);

    /// <summary>Starts a game the way a player does: colour, number of players, Play, START.</summary>
    public OfflineTable Start(PawnType colour = PawnType.red, int players = 4)
    {
        Host.Tap(Find(colour.Name()));
        if (Find("PlayerCountSelector").ActiveInHierarchy) Host.Tap(Find("Players" + players));
        Host.Tap(Find("Play"));
        Assert.True(Logic.IsPlaying, "no game started");
        Assert.Equal(players, Logic.NumberOfPlayers);
        Host.Tap(Find("Start"));
        return this;
    }

    public GamePiece Piece(int player, int piece) => Logic.CurrentPlayerPieces[player][piece];
    public GameDice DieOf(int player) => Logic.CurrentGameDice[player];

    public bool AnyDieTappable => Logic.CurrentGameDice.Any(d => d.IsTappable);

    /// <summary>The game waits for a person: a die to tap, a piece to choose, or the game is over.</summary>
    public bool Waiting => AnyDieTappable || Logic.IsWaitingForPieceTap || Logic.IsGameOver;

    public void Settle()
    {
        Host.Step();
        Assert.True(Host.StepUntil(() => Waiting, MaxFrames), "the game never waited for a tap");
    }

    /// <summary>Taps the current player's die with the next draws scripted.</summary>
    public void Throw(params int[] draws)
    {
        Settle();
        Dice.Enqueue(draws);
        var die = DieOf(Logic.CurrentPlayer);
        Assert.True(die.IsTappable, $"die of player {Logic.CurrentPlayer} is not tappable");
        Host.Tap(die.Node);
        Settle();
    }

    public void TapPiece(int player, int piece)
    {
        Host.Tap(Piece(player, piece).Node);
        Settle();
    }

    /// <summary>Arranges a piece on a step of its route (test set-up only).</summary>
    public void Place(int player, int piece, int step) => Logic.Place(player, piece, step);

    public int[] Steps(int player) => Logic.CurrentPlayerPieces[player].Select(p => p.CurrentIndex).ToArray();

    public Vector2 ScaleOffset(int player, int piece) => Piece(player, piece).ScaleNode.Position;
}

public static class OfflineTableExtensions
{
    /// <summary>The step at which a player's route passes a global cell.</summary>
    public static int StepOf(this OfflineTable t, int player, int global) =>
        Array.IndexOf(t.Logic.PlayerPath[player].MovablePositionIndex, global);

    /// <summary>Lets the bot (player <paramref name="player"/>) take a turn with one scripted draw.</summary>
    public static void BotTurn(this OfflineTable t, int player, params int[] draws)
    {
        t.Settle();
        t.Logic.GiveTurnTo(player);
        t.Dice.Enqueue(draws);
        t.DieOf(player).Throw();
        t.Settle();
    }
}
