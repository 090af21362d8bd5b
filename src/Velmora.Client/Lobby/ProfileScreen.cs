/*
 * Lays out the profile popup and the two popups reached from it, and hands the controls that show
 * player data to ProfileManager. Build works from top to bottom of the card, delegating the device
 * picture, the statistics and the avatar grid to helpers, while Row makes the caption and value
 * pairs. The value texts start empty or at zero and are filled when ProfileManager starts, so
 * Build has to finish before that. The chooser popup belongs to ProfilePicture instead, which
 * keeps its picture on the device.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.History;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>Builds the profile popup (identity, wallet, statistics, referral codes, the device
/// picture, the match history and logout), the avatar chooser and the picture-file chooser.</summary>
public static class ProfileScreen
{
    public static void Build(Node root, ScreenServices client, ReplayHandOff replay, LobbyUI lobby, ProfileManager profile)
    {
        var (panel, card) = ClientStyle.Popup(root, "ProfilePanel", "", new Vector2(1000, 1640));
        LobbyPopups.Title(card, "profile.title");

        var avatar = ClientStyle.Avatar(card, "Avatar", 260, 0);
        // Avatar returns the image, which sits inside another node; the parent is positioned so
        // that the two move together.
        avatar.Node.Parent!.Anchor(0.5f, 0f, -250, 310);
        var change = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(380, 96), ButtonColors.Primary, () => LobbyPopups.Show(root, "AvatarsPanel"), "ChangeAvatar").FontSize(34), "profile.change_avatar");
        change.Node.Anchor(0.5f, 0f, -250, 500);

        DevicePicture(root, client, card);

        var info = ClientStyle.Card(card, "Identity", new Vector2(900, 330));
        info.Anchor(0.5f, 0f, 0, 740);
        var name = Row(info, "Name", "profile.name", 0);
        var mobile = Row(info, "Mobile", "profile.mobile", 1);
        var id = Row(info, "PlayerID", "profile.player_id", 2);
        // No catalogue key is given because this caption depends on the edition; EditionLabel sets
        // it on the next line.
        var wallet = Row(info, "Wallet", null, 3);
        // The lookup relies on Row naming its caption after the row plus "Caption". Renaming the
        // row or that suffix makes Find miss, and the caption would no longer be there to bind.
        EditionLabel.Follow(info.Find("WalletCaption")!.Get<Text>()!, client.Config, client.Texts, EditionTexts.WalletCaption);
        wallet.Color = Theme.Gold;

        Stats(card, profile);

        var refs = ClientStyle.Card(card, "Referral", new Vector2(900, 170));
        refs.Anchor(0.5f, 0f, 0, 1275);
        LocalText.Bind(ClientStyle.Line(refs, "", 28, Theme.TextMuted, 45, 40, width: 400), "profile.referral_code");
        profile.ReferalCode = ClientStyle.Line(refs, "", 40, Theme.Gold, 105, 40, bold: true, name: "ReferralCode", width: 300);
        LocalText.Bind(ClientStyle.Line(refs, "", 28, Theme.TextMuted, 45, 480, width: 380), "profile.referred_by");
        profile.ReferedBy = ClientStyle.Line(refs, "", 44, Theme.TextPrimary, 105, 480, bold: true, name: "ReferredBy", width: 380);
        // The lambda reads profile.ReferalCode when clicked, so it copies the code that Start has
        // written by then, not the empty text present while building.
        var copyRef = LocalText.Bind(ClientStyle.Button(refs, "", new Vector2(130, 76), ButtonColors.Secondary, () => lobby.Links.CopyTextToClipboard(profile.ReferalCode), "CopyReferral"), "profile.copy");
        copyRef.Node.Anchor(0f, 0f, 395, 105);

        var logout = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(420, 120), ButtonColors.Danger, profile.LogOut, "Logout"), "profile.log_out");
        logout.Node.Anchor(0.5f, 1f, 225, -100);
        // The history panel is built before its button because the button takes the panel's Open
        // method as its action.
        var history = MatchHistoryPanel.Build(root, client, replay);
        var historyButton = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(420, 120), ButtonColors.Primary, history.Open, "MatchHistory"), HistoryTexts.MatchHistory);
        historyButton.Node.Anchor(0.5f, 1f, -225, -100);

        // These arrays are extended, not replaced, so controls added to them before this call keep
        // being refreshed along with the popup's own.
        profile.ProfileImageArray = [.. profile.ProfileImageArray, avatar];
        profile.PlayerNameTextArray = [.. profile.PlayerNameTextArray, name];
        profile.MobileNumberTextArray = [.. profile.MobileNumberTextArray, mobile];
        profile.PlayerIdTextArray = [.. profile.PlayerIdTextArray, id];
        profile.WalletTextArray = [.. profile.WalletTextArray, wallet];
        // Sprite i is avatar i, the same numbering BuildAvatars uses for its buttons and marks.
        // The three must stay in step, since one index selects from all of them.
        profile.ProfilesArray = Enumerable.Range(0, Avatars.Count).Select(Avatars.Get).ToArray();
        BuildAvatars(root, profile);
        _ = panel;
    }

    /// <summary>A caption (the catalogue text of <paramref name="key"/>) and the value beside it, named <paramref name="name"/>.</summary>
    /// <summary>The device's own picture, beside the avatar: tapped or dropped on, it takes a picture file.</summary>
    private static void DevicePicture(Node root, ScreenServices client, Node card)
    {
        var picNode = Ui.Box(card, "DevicePicture", new Vector2(260, 260));
        picNode.Anchor(0.5f, 0f, 250, 310);
        picNode.AddComponent(new Image { Sprite = Painter.Of(picNode).RoundedRect(40, Theme.InputBackground, Theme.PanelBorder, 4), Type = ImageType.Sliced });
        var picImageNode = Ui.Box(picNode, "Picture", new Vector2(236, 236));
        // The plus sign is a placeholder until ProfilePicture shows a stored or picked picture.
        // The image ignores raycasts so that a tap on it reaches the button on the surrounding
        // node.
        var picImage = picImageNode.AddComponent(new Image { Sprite = Painter.Of(picImageNode).Plus(128, Theme.TextMuted), PreserveAspect = true, RaycastTarget = false });
        var picButton = picNode.AddComponent(new Button());
        picNode.AddComponent(new ZoomEffect());
        // This label starts as the hint, but it is also passed as ProfileName: ProfilePicture
        // replaces the hint with the device's player id when that id is valid.
        var picLabel = LocalText.Bind(Ui.Label(card, "", 26, Theme.TextMuted, box: new Vector2(400, 60)), "profile.picture_hint");
        picLabel.Node.Anchor(0.5f, 0f, 250, 500);
        var chooser = BuildChooser(root, client.Texts);
        picNode.AddComponent(new ProfilePicture(client) { ProfilePicBtn = picButton, PictureImage = picImage, ProfileName = picLabel, Chooser = chooser });
    }

    /// <summary>Matches played and won, and the win rate.</summary>
    private static void Stats(Node card, ProfileManager profile)
    {
        var stats = ClientStyle.Card(card, "Stats", new Vector2(900, 220));
        stats.Anchor(0.5f, 0f, 0, 1060);
        // Adds one column and returns its value text, which shows 0 until UpdateMatchesData writes
        // to it. The caption argument only names the nodes; the visible caption comes from the
        // catalogue key.
        Text Stat(string caption, string key, int column)
        {
            // Columns 0, 1 and 2 land at 150, 450 and 750; at a width of 280 that leaves 20
            // between neighbours.
            float x = 150 + column * 300;
            var value = Ui.Label(stats, "0", 64, Theme.TextPrimary, bold: true, box: new Vector2(280, 90), name: caption + "Value");
            value.Node.Anchor(0f, 0f, x, 85);
            var label = LocalText.Bind(Ui.Label(stats, "", 28, Theme.TextMuted, box: new Vector2(280, 50), name: caption), key);
            label.Node.Anchor(0f, 0f, x, 160);
            return value;
        }
        profile.MatchesPlayedText = Stat("PLAYED", "profile.played", 0);
        profile.MatchesWonText = Stat("WON", "profile.won", 1);
        profile.WinRatioText = Stat("WIN RATE", "profile.win_rate", 2);
    }

    /// <summary>
    /// Returns the value text for the caller to register with the profile. With a null key the
    /// caption stays blank, and the caller has to supply its text.
    /// </summary>
    private static Text Row(Node card, string name, string? key, int row)
    {
        // Rows 0 to 3 land at 55, 129, 203 and 277, which fits the identity card's height of 330;
        // a fifth row at 351 would not.
        float top = 55 + row * 74;
        var caption = ClientStyle.Line(card, "", 32, Theme.TextMuted, top, 40, width: 260, name: name + "Caption");
        if (key is not null) LocalText.Bind(caption, key);
        return ClientStyle.Line(card, "", 40, Theme.TextPrimary, top, 300, bold: true, name: name, width: 560);
    }

    private static void BuildAvatars(Node root, ProfileManager profile)
    {
        var (_, card) = ClientStyle.Popup(root, "AvatarsPanel", "", new Vector2(1000, 1100));
        LobbyPopups.Title(card, "profile.choose_avatar");
        var buttons = new Button[Avatars.Count];
        var marks = new Node?[Avatars.Count];
        for (int i = 0; i < Avatars.Count; i++)
        {
            var cell = Ui.Box(card, "Avatar" + i, new Vector2(200, 200));
            // Four avatars per row: number 5 is in column 1 of row 1, at x 170 + 220 = 390 and y
            // 260 + 240 = 500.
            cell.Anchor(0f, 0f, 170 + i % 4 * 220, 260 + i / 4 * 240);
            cell.AddComponent(new Image { Color = Color.Clear });
            // The mark is 212 wide and the face added after it 190, so 11 of green shows on each
            // side of the chosen avatar. It stays hidden until SetProfileImage picks the one to
            // show.
            var mark = Ui.Rect(cell, "Selected", new Vector2(212, 212), Theme.Green, 106);
            marks[i] = mark.Node;
            mark.Node.SetVisible(false);
            ClientStyle.Avatar(cell, "Face", 190, i);
            buttons[i] = cell.AddComponent(new Button());
            cell.AddComponent(new ZoomEffect());
        }
        var hint = LocalText.Bind(Ui.Label(card, "", Theme.SmallSize, Theme.TextMuted, box: new Vector2(800, 60)), "profile.avatar_hint");
        hint.Node.Anchor(0.5f, 1f, 0, -80);
        // Position i in both arrays means avatar i. ProfileManager.Start sends that position to
        // the backend on a click, so reordering the cells changes which avatar is requested.
        profile.ProfileImageButtonsArray = buttons;
        profile.SelectedMarks = marks;
    }

    private static ImageFileChooser BuildChooser(Node root, TextCatalogues texts)
    {
        var (popup, card) = ClientStyle.Popup(root, "PictureChooser", "", new Vector2(1000, 1500));
        LobbyPopups.Title(card, "profile.select_picture");
        var folder = ClientStyle.Line(card, "", 28, Theme.TextMuted, 150, 50, name: "Folder", width: 900);
        // The action is empty at first because the chooser does not exist yet: it needs the folder
        // line and the file list, which are made around this button. GoUp is attached once it
        // does.
        var up = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(360, 90), ButtonColors.Secondary, () => { }, "Up"), "profile.up_folder");
        up.Node.Anchor(0f, 0f, 230, 230);
        var content = StackList.Create(card, "Files", new Vector2(920, 1000), out _);
        content.Parent!.Anchor(0.5f, 0f, 0, 790);
        // The limit shown is derived from PictureFile.MaxFileBytes, so the text follows the
        // constant. The integer division drops any part of a megabyte.
        var hint = LocalText.Bind(Ui.Label(card, "", 26, Theme.TextMuted, box: new Vector2(900, 50)), "profile.picture_rules", ("megabytes", PictureFile.MaxFileBytes / (1024 * 1024)));
        hint.Node.Anchor(0.5f, 1f, 0, -50);
        var chooser = popup.AddComponent(new ImageFileChooser(texts) { FolderText = folder, List = content });
        up.OnClick.AddListener(chooser.GoUp);
        return chooser;
    }
}
