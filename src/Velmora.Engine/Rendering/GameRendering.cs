using Velmora.Engine.Scene;

namespace Velmora.Engine.Rendering;

/// <summary>The drawing parts of the game a node or component runs in.</summary>
public static class GameRendering
{
    extension(IGame game)
    {
        public ITextMeasurer TextMeasurer => game.Part<ITextMeasurer>();
        public DrawList DrawList => game.Part<DrawList>();
        public DrawLayers Layers => game.Part<DrawLayers>();
        public Painter Painter => game.Part<Painter>();
        public PictureUploads Uploads => game.Part<PictureUploads>();
        public TextIcons TextIcons => game.Part<TextIcons>();
    }
}
