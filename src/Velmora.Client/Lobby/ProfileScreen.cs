using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.History;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>Builds the profile popup (identity, wallet, statistics, referral codes, the device
/// picture, the match history and logout), the avatar chooser and the picture-file chooser.</summary>
public static class ProfileScreen
{
    public static void Build(Node root, ScreenServices client, ReplayHandOff replay, LobbyUI lobby, ProfileManager profile)
    {
        var (panel, card) = ClientStyle.Popup(root, "ProfilePanel", "My Profile", new Vector2(1000, 1640));

        var avatar = ClientStyle.Avatar(card, "Avatar", 260, 0);
        avatar.Node.Parent!.Anchor(0.5f, 0f, -250, 310);
        var change = ClientStyle.Button(card, "Change avatar", new Vector2(380, 96), ButtonColors.Primary, () => LobbyPopups.Show(root, "AvatarsPanel"), "ChangeAvatar").FontSize(34);
        change.Node.Anchor(0.5f, 0f, -250, 500);

        // The device's own picture, beside the avatar.
        var picNode = Ui.Box(card, "DevicePicture", new Vector2(260, 260));
        picNode.Anchor(0.5f, 0f, 250, 310);
        picNode.AddComponent(new Image { Sprite = Painter.Of(picNode).RoundedRect(40, Theme.InputBackground, Theme.PanelBorder, 4), Type = ImageType.Sliced });
        var picImageNode = Ui.Box(picNode, "Picture", new Vector2(236, 236));
        var picImage = picImageNode.AddComponent(new Image { Sprite = Painter.Of(picImageNode).Plus(128, Theme.TextMuted), PreserveAspect = true, RaycastTarget = false });
        var picButton = picNode.AddComponent(new Button());
        picNode.AddComponent(new ZoomEffect());
        var picLabel = Ui.Label(card, "Your picture (tap or drop a file)", 26, Theme.TextMuted, box: new Vector2(400, 60));
        picLabel.Node.Anchor(0.5f, 0f, 250, 500);
        var chooser = BuildChooser(root);
        picNode.AddComponent(new ProfilePicture(client) { ProfilePicBtn = picButton, PictureImage = picImage, ProfileName = picLabel, Chooser = chooser });

        var info = ClientStyle.Card(card, "Identity", new Vector2(900, 330));
        info.Anchor(0.5f, 0f, 0, 740);
        var name = Row(info, "Name", 0);
        var mobile = Row(info, "Mobile", 1);
        var id = Row(info, "Player ID", 2);
        var wallet = Row(info, EditionTexts.WalletCaption(client.Config.Edition), 3, "Wallet");
        wallet.Color = Theme.Gold;

        var stats = ClientStyle.Card(card, "Stats", new Vector2(900, 220));
        stats.Anchor(0.5f, 0f, 0, 1060);
        Text Stat(string caption, int column)
        {
            float x = 150 + column * 300;
            var value = Ui.Label(stats, "0", 64, Theme.TextPrimary, bold: true, box: new Vector2(280, 90), name: caption + "Value");
            value.Node.Anchor(0f, 0f, x, 85);
            var label = Ui.Label(stats, caption, 28, Theme.TextMuted, box: new Vector2(280, 50), name: caption);
            label.Node.Anchor(0f, 0f, x, 160);
            return value;
        }
        profile.MatchesPlayedText = Stat("PLAYED", 0);
        profile.MatchesWonText = Stat("WON", 1);
        profile.WinRatioText = Stat("WIN RATE", 2);

        var refs = ClientStyle.Card(card, "Referral", new Vector2(900, 170));
        refs.Anchor(0.5f, 0f, 0, 1275);
        ClientStyle.Line(refs, "My referral code", 28, Theme.TextMuted, 45, 40, width: 400);
        profile.ReferalCode = ClientStyle.Line(refs, "", 40, Theme.Gold, 105, 40, bold: true, name: "ReferralCode", width: 300);
        ClientStyle.Line(refs, "Referred by", 28, Theme.TextMuted, 45, 480, width: 380);
        profile.ReferedBy = ClientStyle.Line(refs, "", 44, Theme.TextPrimary, 105, 480, bold: true, name: "ReferredBy", width: 380);
        var copyRef = ClientStyle.Button(refs, "Copy", new Vector2(130, 76), ButtonColors.Secondary, () => lobby.CopyTextToClipboard(profile.ReferalCode), "CopyReferral");
        copyRef.Node.Anchor(0f, 0f, 395, 105);

        var logout = ClientStyle.Button(card, "Log out", new Vector2(420, 120), ButtonColors.Danger, profile.LogOut, "Logout");
        logout.Node.Anchor(0.5f, 1f, 225, -100);
        var history = MatchHistoryPanel.Build(root, client, replay);
        var historyButton = ClientStyle.Button(card, HistoryTexts.MatchHistory, new Vector2(420, 120), ButtonColors.Primary, history.Open, "MatchHistory");
        historyButton.Node.Anchor(0.5f, 1f, -225, -100);

        profile.ProfileImageArray = [.. profile.ProfileImageArray, avatar];
        profile.PlayerNameTextArray = [.. profile.PlayerNameTextArray, name];
        profile.MobileNumberTextArray = [.. profile.MobileNumberTextArray, mobile];
        profile.PlayerIdTextArray = [.. profile.PlayerIdTextArray, id];
        profile.WalletTextArray = [.. profile.WalletTextArray, wallet];
        profile.ProfilesArray = Enumerable.Range(0, Avatars.Count).Select(Avatars.Get).ToArray();
        BuildAvatars(root, profile);
        _ = panel;
    }

    private static Text Row(Node card, string caption, int row, string? name = null)
    {
        float top = 55 + row * 74;
        ClientStyle.Line(card, caption, 32, Theme.TextMuted, top, 40, width: 260);
        return ClientStyle.Line(card, "", 40, Theme.TextPrimary, top, 300, bold: true, name: name ?? caption.Replace(" ", ""), width: 560);
    }

    private static void BuildAvatars(Node root, ProfileManager profile)
    {
        var (_, card) = ClientStyle.Popup(root, "AvatarsPanel", "Choose Avatar", new Vector2(1000, 1100));
        var buttons = new Button[Avatars.Count];
        var marks = new Node?[Avatars.Count];
        for (int i = 0; i < Avatars.Count; i++)
        {
            var cell = Ui.Box(card, "Avatar" + i, new Vector2(200, 200));
            cell.Anchor(0f, 0f, 170 + i % 4 * 220, 260 + i / 4 * 240);
            cell.AddComponent(new Image { Color = Color.Clear });
            var mark = Ui.Rect(cell, "Selected", new Vector2(212, 212), Theme.Green, 106);
            marks[i] = mark.Node;
            mark.Node.SetVisible(false);
            ClientStyle.Avatar(cell, "Face", 190, i);
            buttons[i] = cell.AddComponent(new Button());
            cell.AddComponent(new ZoomEffect());
        }
        var hint = Ui.Label(card, "Tap an avatar to use it everywhere", Theme.SmallSize, Theme.TextMuted, box: new Vector2(800, 60));
        hint.Node.Anchor(0.5f, 1f, 0, -80);
        profile.ProfileImageButtonsArray = buttons;
        profile.SelectedMarks = marks;
    }

    private static ImageFileChooser BuildChooser(Node root)
    {
        var (popup, card) = ClientStyle.Popup(root, "PictureChooser", "Select a picture", new Vector2(1000, 1500));
        var folder = ClientStyle.Line(card, "", 28, Theme.TextMuted, 150, 50, name: "Folder", width: 900);
        var up = ClientStyle.Button(card, "Up one folder", new Vector2(360, 90), ButtonColors.Secondary, () => { }, "Up");
        up.Node.Anchor(0f, 0f, 230, 230);
        var content = StackList.Create(card, "Files", new Vector2(920, 1000), out _);
        content.Parent!.Anchor(0.5f, 0f, 0, 790);
        var hint = Ui.Label(card, "PNG or JPEG, up to 20 MB. You can also drop a file onto the window.", 26, Theme.TextMuted, box: new Vector2(900, 50));
        hint.Node.Anchor(0.5f, 1f, 0, -50);
        var chooser = popup.AddComponent(new ImageFileChooser { FolderText = folder, List = content });
        up.OnClick.AddListener(chooser.GoUp);
        return chooser;
    }
}
