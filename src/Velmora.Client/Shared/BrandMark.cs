using System.Numerics;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The game's one brand mark, the same on every screen that shows it (start, login, offline):
/// a Ludo board in miniature (four home squares in the Ludo colours around a gold star, turned
/// on its corner) over the gold "Velmora" word.
/// </summary>
public static class BrandMark
{
    public const string Word = "Velmora";

    /// <summary>The board emblem, <paramref name="size"/> canvas units from corner to corner.</summary>
    public static Node Emblem(Node parent, float size, string name = "Logo")
    {
        // The square's side, so that its diagonal (the emblem turned by 45 degrees) is the size.
        float side = size / MathF.Sqrt(2f);
        float home = side * 0.4f, gap = side * 0.055f;
        var board = Ui.Panel(parent, name, new Vector2(side, side), Color.White, side * 0.145f);
        board.Rotation = 45f;
        Color[] colours = [PawnTypes.LudoRed, PawnTypes.LudoGreen, PawnTypes.LudoBlue, PawnTypes.LudoYellow];
        for (int i = 0; i < 4; i++)
        {
            float dx = (i % 2 == 0 ? -1 : 1) * (home / 2 + gap / 2);
            float dy = (i < 2 ? -1 : 1) * (home / 2 + gap / 2);
            var square = Ui.Rect(board, "Home" + i, new Vector2(home, home), colours[i], home * 0.2f);
            square.Node.Position = new Vector2(dx, dy);
            var dot = Ui.Icon(square.Node, Painter.Of(square.Node).Circle(96, Color.White), home * 0.41f, new Color(255, 255, 255, 230), "Pawn");
            dot.Node.Position = Vector2.Zero;
        }
        var star = Ui.Icon(board, Painter.Of(board).Star(128, 5, 0.45f, Theme.Gold), side * 0.27f, Color.White, "Star");
        star.Node.Rotation = -45f;
        return board;
    }

    /// <summary>The gold word under the emblem.</summary>
    public static Text Wordmark(Node parent, float fontSize, string name = "Title") =>
        Ui.Label(parent, Word, fontSize, Theme.Gold, bold: true, box: new Vector2(1000, fontSize * 1.35f), name: name);
}
