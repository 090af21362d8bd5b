using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>The widget parts of the game a node or component runs in.</summary>
public static class GameUi
{
    extension(IGame game)
    {
        public UiStyle Style => game.Part<UiStyle>();
        internal TextLayoutBuilder TextLayout => game.Part<TextLayoutBuilder>();
    }
}
