using Velmora.Desktop.Start;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The one place where the program starts the game client.</summary>
public static class ClientBridge
{
    /// <summary>Applies the settings, registers the client's scenes and tour steps, and returns
    /// the scene to start in.</summary>
    public static string Start(Game game, ClientSettings settings)
    {
        if (!game.Scenes.Has(StartScene.Name)) StartScene.Register(game, settings);
        RenderCheckScene.Register(game);
        return StartScene.Name;
    }
}
