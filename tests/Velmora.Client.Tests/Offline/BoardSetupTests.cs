/*
 * Starts offline games and reads back what GameBoardSetup arranged: the board's rotation, piece
 * sprites, dice and home positions. Most tests go through OfflineTable; those that need unusual
 * position data replace ResourceReader before the set-up runs and pass other names on to
 * PositionsData. The screen-size test builds its own Game because it has to choose the window
 * size.
 */
using Velmora.Client.Texts;
using System.Numerics;
using Velmora.Client.Offline;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>Corners, colours, dice and the board turn chosen by the board setup.</summary>
public class BoardSetupTests
{
    /// <summary>
    /// Finds the colour by looking up the piece's sprite among the setup's sprites; a sprite that
    /// is not there gives -1 and fails the comparison.
    /// </summary>
    private static int ColourOfSprite(OfflineTable t, GamePiece p) =>
        Array.IndexOf(t.Setup.PieceSprites, p.PieceColorRenderer!.Sprite);

    /// <summary>
    /// Both arrays are indexed by player. Colours count up from the picked one and wrap after 3, as
    /// in 3, 0, 1 for yellow with three players. Two players step by 2 in both arrays, so blue
    /// gives colours 1 and 3 on dice 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(PawnType.green, 2, 180f, new[] { 2, 0 }, new[] { 0, 2 })]
    [InlineData(PawnType.yellow, 3, 270f, new[] { 3, 0, 1 }, new[] { 0, 1, 2 })]
    [InlineData(PawnType.red, 4, 0f, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2, 3 })]
    [InlineData(PawnType.blue, 2, 90f, new[] { 1, 3 }, new[] { 0, 2 })]
    public void Each_player_gets_a_corner_colour_and_die(PawnType colour, int players, float turn, int[] colours, int[] dice)
    {
        var t = new OfflineTable().Start(colour, players);
        Assert.Equal(turn, t.Setup.BoardTransform!.Rotation);
        for (int p = 0; p < players; p++)
        {
            Assert.Equal(colours[p], t.Setup.PieceColorSpritesIndex[p]);
            Assert.Same(t.Setup.GameDice[dice[p]], t.Logic.CurrentGameDice[p]);
            Assert.All(t.Logic.CurrentPlayerPieces[p], piece => Assert.Equal(colours[p], ColourOfSprite(t, piece)));
            // Dice count from 0 and corners from 1: die 2 belongs to corner 3, whose homes are in
            // "03".
            int corner = dice[p] + 1;
            var homes = PositionsData.Read<HomePositionsOnBoard>("0" + corner)!.HomePositions;
            for (int j = 0; j < 4; j++)
            {
                // The file's values are expected unchanged whatever the board's turn, since the
                // turn is held by BoardTransform.
                Assert.Equal(homes[j].Position(), t.Piece(p, j).MoveNode.Position);
                Assert.Equal($"Piece{p}{j}", t.Piece(p, j).Node.Name);
            }
        }
        // The dice of corners without a player must be switched off.
        for (int d = 0; d < 4; d++) Assert.Equal(dice.Contains(d), t.Setup.GameDice[d].Node.ActiveSelf);
    }

    [Fact]
    public void A_second_game_after_a_clear_starts_from_an_unturned_board()
    {
        // Blue turns the board by 90 degrees. The clear must bring it back to 0, and the second
        // set-up must end at 90 again, not at a sum of both turns.
        var t = new OfflineTable().Start(PawnType.blue, 2);
        t.Logic.ClearGameData();
        t.Setup.ClearGameBoard();
        Assert.Equal(0f, t.Setup.BoardTransform!.Rotation);
        Assert.Null(t.Host.Game.Scenes.Root!.FindDeep("Piece00"));
        Assert.True(t.Setup.SetupGameBoard(PawnType.blue, GameType.Local, PlayerCount.Two));
        Assert.Equal(90f, t.Setup.BoardTransform.Rotation);
    }

    [Fact]
    public void Only_the_first_four_of_six_home_spots_are_used()
    {
        var t = new OfflineTable();
        // Spot i lies at (i, -i), so each piece's position tells which entry it took. The first y
        // is written as -0, which is valid JSON and equals 0.
        var six = Enumerable.Range(0, 6).Select(i => $"{{\"x\":{i},\"y\":-{i}}}");
        t.Setup.ResourceReader = name => name == "01" ? "{\"homePositions\":[" + string.Join(",", six) + "]}" : PositionsData.ReadText(name);
        t.Start(players: 2);
        // The array keeps all six entries; the limit of four applies to the pieces.
        Assert.Equal(6, t.Setup.CurrentPlayerHomePositions[0].Length);
        for (int j = 0; j < 4; j++) Assert.Equal(new Vector2(j, -j), t.Piece(0, j).MoveNode.Position);
    }

    /// <summary>
    /// The rows are too few homes, too short a route, a route of cells far beyond the board's 76
    /// positions, text that is not JSON, and a missing file. File "3" matters because two players
    /// sit at corners 1 and 3.
    /// </summary>
    [Theory]
    [InlineData("01", "{\"homePositions\":[{\"x\":1,\"y\":1}]}")]
    [InlineData("1", "{\"movablePositionIndex\":[0,1,2]}")]
    [InlineData("1", "{\"movablePositionIndex\":[" + "999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999,999" + "]}")]
    [InlineData("MovableBoardPositions", "not json")]
    [InlineData("3", null)]
    public void Unusable_positions_data_is_logged_and_no_game_starts(string file, string? text)
    {
        var t = new OfflineTable();
        t.Setup.ResourceReader = name => name == file ? text : PositionsData.ReadText(name);
        Assert.False(t.Setup.SetupGameBoard(PawnType.red, GameType.Local, PlayerCount.Two));
        Assert.False(t.Logic.IsPlaying);
        Assert.True(t.Game.Log.Contains("board setup failed"));
    }

    /// <summary>
    /// The expected scale matches the screen's width / height divided by 480 / 854, capped at 1:
    /// 0.45 / 0.5621 is 0.8006, while 1080 x 1920 would give 1.0008 and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(720, 1600, 0.8006f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(480, 854, 1f)]
    public void Narrow_screens_shrink_the_board(int width, int height, float scale)
    {
        // A fresh folder name for each run keeps data from being shared between runs.
        var data = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
        var game = new Game(new HeadlessPlatform(data), new RecordingAudioOutput(), new FixedTextMeasurer(), new Vector2(width, height));
        OfflineScene.Register(game.Scenes, game.Texts());
        game.Scenes.LoadNow(OfflineScene.Name);
        game.Frame(1f / 60f);
        var board = game.Scenes.Root!.Find("GameBoard")!;
        Assert.Equal(scale, board.Scale.X, 3);
        Assert.Equal(scale, board.Scale.Y, 3);
    }
}
