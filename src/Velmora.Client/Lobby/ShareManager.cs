using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// Shares a plain text. A phone hands it to the system's share sheet; here the lobby's own
/// share panel shows it with a copy control and the messaging links.
/// </summary>
public sealed class ShareManager : Component
{
    public static ShareManager? instance { get; private set; }

    public SharePanel panel = null!;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ShareText(string message)
    {
        if (instance is not { IsDestroyed: false } manager)
        {
            Game.Log.Warn("ShareManager", "no share panel in this scene");
            return;
        }
        manager.panel.Show(message);
    }
}
