using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// Shares a plain text. A phone hands it to the system's share sheet; here the lobby's own
/// share panel shows it with a copy control and the messaging links.
/// </summary>
public sealed class ShareManager : Component
{
    public SharePanel Panel { get; init; } = null!;

    /// <summary>Shows the share panel of the game's scene with <paramref name="message"/>.</summary>
    public static void ShareText(IGame game, string message)
    {
        if (ClientObjects.InScene<ShareManager>(game) is not { IsDestroyed: false } manager)
        {
            game.Log.Warn("ShareManager", "no share panel in this scene");
            return;
        }
        manager.Panel.Show(message);
    }
}
