using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>A win badge on the board: tinted with the winner's colour, showing the rank picture.</summary>
public sealed class GenericWinElement : Component
{
    public Image? winRankBackgroundRenderer;
    public Image? winRankRenderer;

    public void SetColorAndSprite(Color _col, Sprite? _sprite)
    {
        if (winRankBackgroundRenderer is not null) winRankBackgroundRenderer.color = _col;
        if (winRankRenderer is not null) winRankRenderer.sprite = _sprite;
    }
}
