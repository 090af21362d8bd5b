using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>The side panel of one seat: the player's avatar inside the turn ring, and their name.</summary>
public sealed class PlayerPanel : Component
{
    public Image Avatar = null!;
    public Text NameLabel = null!;
    public Image Ring = null!;
    /// <summary>"Your turn", over the local player's panel while his turn runs.</summary>
    public Text? TurnLabel;

    public const string YourTurn = "Your turn";

    public string ShownName => NameLabel.Content;
    public bool IsOut { get; private set; }

    public void Show(string name, int profileIndex, bool isLocal)
    {
        NameLabel.Content = isLocal ? name + " (you)" : name;
        Avatar.Sprite = Avatars.IsValid(profileIndex) ? Avatars.Get(profileIndex) : Avatars.Unknown;
    }

    /// <summary>The local player's turn runs (or not): the panel says so in words and its ring turns green.</summary>
    public void ShowOwnTurn(bool on)
    {
        TurnLabel?.Node.SetActive(on);
        Ring.Color = on ? Theme.Green : Theme.Gold;
    }

    public void MarkOut(string reason)
    {
        IsOut = true;
        Node.Alpha = 0.45f;
        NameLabel.Content = NameLabel.Content + (reason == "left" ? " - left" : " - out");
    }

    public static PlayerPanel Build(Node parent, string name, Vector2 at, bool avatarLeft)
    {
        var node = parent.CreateChild(name);
        node.Size = new Vector2(330, 150);
        node.Position = at;
        node.AddComponent(new Image { Sprite = Painter.Of(node).RoundedRect(24), Type = ImageType.Sliced, Color = new Color(0x14, 0x0B, 0x2E, 190), RaycastTarget = false });
        float ax = avatarLeft ? -95 : 95;
        var ringNode = node.CreateChild("TurnRing");
        ringNode.Size = new Vector2(136, 136);
        ringNode.Position = new Vector2(ax, 0);
        var ring = ringNode.AddComponent(new Image
        {
            Sprite = Painter.Of(ringNode).Ring(136, 10, Color.White), Color = Theme.Gold, Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360, FillOrigin = 0, FillAmount = 0f, RaycastTarget = false,
        });
        var avatarNode = node.CreateChild("Avatar");
        avatarNode.Size = new Vector2(110, 110);
        avatarNode.Position = new Vector2(ax, 0);
        var avatar = avatarNode.AddComponent(new Image { Sprite = Avatars.Unknown, RaycastTarget = false, PreserveAspect = true });
        var label = Ui.Label(node, "", 30, Theme.TextPrimary, avatarLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, new Vector2(180, 110), bold: true, name: "Name");
        label.Node.Position = new Vector2(avatarLeft ? 70 : -70, 0);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 18;
        var turn = Ui.Label(node, YourTurn, 34, Theme.Green, box: new Vector2(330, 50), bold: true, name: "YourTurn");
        turn.Node.Position = new Vector2(0, -100);
        turn.Node.SetActive(false);
        return node.AddComponent(new PlayerPanel { Avatar = avatar, NameLabel = label, Ring = ring, TurnLabel = turn });
    }
}
