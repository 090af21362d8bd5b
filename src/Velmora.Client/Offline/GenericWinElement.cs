using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>A win badge on the board: tinted with the winner's colour, showing the rank picture.</summary>
public sealed class GenericWinElement : Component
{
    public Image? WinRankBackgroundRenderer { get; init; }
    public Image? WinRankRenderer { get; init; }

    public void SetColorAndSprite(Color _col, Sprite? _sprite)
    {
        if (WinRankBackgroundRenderer is not null) WinRankBackgroundRenderer.Color = _col;
        if (WinRankRenderer is not null) WinRankRenderer.Sprite = _sprite;
    }
}
