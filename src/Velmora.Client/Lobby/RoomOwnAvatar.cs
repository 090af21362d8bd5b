using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>Shows the player's own avatar in the first seat of the room panel whenever it opens.</summary>
public sealed class RoomOwnAvatar(ScreenServices client) : Component
{
    public Image Image { get; init; } = null!;

    protected override void OnEnable() => Image.Sprite = Avatars.Get(client.Session.ProfileImageIndex);
}
