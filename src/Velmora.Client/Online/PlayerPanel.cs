using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>The side panel of one seat: the player's avatar inside the turn ring, and their name.</summary>
public sealed class PlayerPanel : Component
{
    public Image avatar = null!;
    public Text nameLabel = null!;
    public Image ring = null!;

    public string ShownName => nameLabel.text;
    public bool IsOut { get; private set; }

    public void Show(string name, int profileIndex, bool isLocal)
    {
        nameLabel.text = isLocal ? name + " (you)" : name;
        avatar.sprite = Avatars.IsValid(profileIndex) ? Avatars.Get(profileIndex) : Avatars.Unknown;
    }

    public void MarkOut(string reason)
    {
        IsOut = true;
        Node.Alpha = 0.45f;
        nameLabel.text = nameLabel.text + (reason == "left" ? " - left" : " - out");
    }

    public static PlayerPanel Build(Node parent, string name, Vector2 at, bool avatarLeft)
    {
        var node = parent.CreateChild(name);
        node.Size = new Vector2(330, 150);
        node.Position = at;
        node.AddComponent(new Image { sprite = Painter.RoundedRect(24), type = ImageType.Sliced, color = new Color(0x14, 0x0B, 0x2E, 190), raycastTarget = false });
        float ax = avatarLeft ? -95 : 95;
        var ringNode = node.CreateChild("TurnRing");
        ringNode.Size = new Vector2(136, 136);
        ringNode.Position = new Vector2(ax, 0);
        var ring = ringNode.AddComponent(new Image
        {
            sprite = Painter.Ring(136, 10, Color.White), color = Theme.Gold, type = ImageType.Filled,
            fillMethod = FillMethod.Radial360, fillOrigin = 0, fillAmount = 0f, raycastTarget = false,
        });
        var avatarNode = node.CreateChild("Avatar");
        avatarNode.Size = new Vector2(110, 110);
        avatarNode.Position = new Vector2(ax, 0);
        var avatar = avatarNode.AddComponent(new Image { sprite = Avatars.Unknown, raycastTarget = false, preserveAspect = true });
        var label = Ui.Label(node, "", 30, Theme.TextPrimary, avatarLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, new Vector2(180, 110), bold: true, name: "Name");
        label.Node.Position = new Vector2(avatarLeft ? 70 : -70, 0);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 18;
        return node.AddComponent(new PlayerPanel { avatar = avatar, nameLabel = label, ring = ring });
    }
}
