using Velmora.Client.Texts;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>Builds the "Offline" scene: board, dice, pieces, screens, sound and the back key.</summary>
public static class OfflineScene
{
    public const string Name = "Offline";

    /// <summary>Registers the scene; <paramref name="session"/> keeps the mode the lobby chose (pass-and-play without one), and
    /// <paramref name="texts"/> words the names and the ranking.</summary>
    public static void Register(SceneManager scenes, TextCatalogues texts, ClientSession? session = null) =>
        scenes.Register(Name, root => Build(root, session, texts));

    public static void Build(Node root, ClientSession? session, TextCatalogues texts)
    {
        var art = OfflineArt.Shared;
        GameLogic.DefineLayers(root.Game!.Layers);
        Ui.Background(root).Node.Layer = GameLogic.BackgroundLayerName;
        var board = OfflineBoardBuilder.Build(root, art);
        OfflineScreensBuilder.Build(root, session, texts, board, art);
        Audio.SceneAudio.Install(root);
    }
}
