using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>Builds the "Offline" scene: board, dice, pieces, screens, sound and the back key.</summary>
public static class OfflineScene
{
    public const string Name = "Offline";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Node root)
    {
        var art = OfflineArt.Shared;
        GameLogic.DefineLayers(root.Game!.Layers);
        Ui.Background(root).Node.Layer = GameLogic.BackgroundLayerName;
        var board = OfflineBoardBuilder.Build(root, art);
        OfflineScreensBuilder.Build(root, board, art);
        Audio.SceneAudio.Install(root);
    }
}
