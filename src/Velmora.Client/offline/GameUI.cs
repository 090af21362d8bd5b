/*
 * Keeps the offline game's selected options, its board and logic references and the win badges
 * reported so far, reachable through a static instance.
 */
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The offline screens: selection, game, leave-game confirmation and game over.</summary>
public sealed class GameUI : Component
{
    public static GameUI? instance { get; private set; }

    public GameBoardSetup? GameBoardSetupRef;
    public GameLogic? GameLogicRef;

    public PlayerColor selectedUserColor = PlayerColor.Red;
    public GameType selectedGameType = GameType.Local;
    public PlayerCount selectedPlayerCount = PlayerCount.Two;

    public readonly List<(int Player, int Rank)> ShownBadges = new();

    /// <summary>
    /// Null before this runs; a later GameUI replaces the earlier one.
    /// </summary>
    protected override void Awake() => instance = this;

    /// <summary>
    /// Appends without checking, so a repeated player is listed twice.
    /// </summary>
    public void EnableWinElementOf(int winIndex, int winRank) => ShownBadges.Add((winIndex, winRank));

    public void ShowGameOverScreen(List<int> winnerList) { }
}
