/*
 * Drives the lobby's back-key handling through a running client: each test registers a player,
 * loads the lobby, brings up panels and calls PressBack on the host. InLobbyAsync supplies the
 * flow, which the calling test disposes. Visibility is read straight after the press with no
 * further step in the test, so a panel has to be closed by the time PressBack returns.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Client.Tests.Auth;

namespace Velmora.Client.Tests.Lobby;

/// <summary>The back key (Escape) closes the topmost panel that has a close control, as the control would.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Seven plus nine random digits gives ten in all; the upper bound is exclusive, and the lower
    /// one keeps the random part from losing a digit.
    /// </summary>
    private static string NewMobile() => "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// With settle off it waits only for the loading panel to go, so a test can still watch the
    /// referral popup appear.
    /// </summary>
    private static async Task<AccountFlow> InLobbyAsync(bool settle = true)
    {
        var flow = await AccountFlow.StartAsync();
        var player = await flow.RegisterDirectAsync(NewMobile(), "secret12");
        flow.Session.SetData(player);
        flow.Host.Load(LobbyScene.Name);
        if (settle) flow.SettleLobby();
        else Assert.True(flow.Until(() => !flow.Active("LoadingPanel")), "lobby still loading");
        return flow;
    }

    [Theory]
    [InlineData("SettingsPanel")]
    [InlineData("SharePanel")]
    [InlineData("ProfilePanel")]
    [InlineData("CreateJoinRoomPanel")]
    [InlineData("ShopPanel")]
    [InlineData("WithdrawalPanel")]
    public async Task The_back_key_closes_an_open_panel(string panel)
    {
        await using var flow = await InLobbyAsync();
        flow.Node(panel).SetVisible(true);
        flow.Host.Step();
        Assert.True(flow.Active(panel));

        flow.Host.PressBack();

        Assert.False(flow.Active(panel));
        // The press has to be used up by the panel: it must neither change the scene nor quit the
        // program.
        Assert.Equal(LobbyScene.Name, flow.Game.Scenes.ActiveScene);
        Assert.False(flow.Host.Platform.QuitCalled);
    }

    [Fact]
    public async Task The_first_visit_referral_popup_closes_with_the_back_key()
    {
        await using var flow = await InLobbyAsync(settle: false);
        Assert.True(flow.Until(() => flow.Active("ReferralBonusPopup"), 600), "no referral popup on the first visit");

        flow.Host.PressBack();

        Assert.False(flow.Active("ReferralBonusPopup"));
    }

    [Fact]
    public async Task Stacked_panels_close_one_press_at_a_time_from_the_top()
    {
        await using var flow = await InLobbyAsync();
        flow.Tap("Header/AvatarButton");
        Assert.True(flow.Active("ProfilePanel"));
        flow.Tap("ProfilePanel/Card/ChangeAvatar");
        Assert.True(flow.Active("AvatarsPanel"));

        flow.Host.PressBack();
        // The avatars panel was opened from the profile and lies above it, so the first press may
        // take only that one.
        Assert.False(flow.Active("AvatarsPanel"));
        Assert.True(flow.Active("ProfilePanel"));

        flow.Host.PressBack();
        Assert.False(flow.Active("ProfilePanel"));

        // With nothing open the back key does what it always did in the lobby: nothing.
        flow.Host.PressBack();
        Assert.Equal(LobbyScene.Name, flow.Game.Scenes.ActiveScene);
        Assert.False(flow.Host.Platform.QuitCalled);
    }

    [Fact]
    public async Task The_back_key_closes_as_the_close_control_does()
    {
        await using var flow = await InLobbyAsync();
        var pressed = 0;
        var close = flow.Node("SettingsPanel/Card/Close").Get<Velmora.Engine.UI.Button>()!;
        // Counting clicks on the control itself shows that the key goes through the button's
        // OnClick, once, and does not merely hide the panel.
        close.OnClick.AddListener(() => pressed++);
        flow.Node("SettingsPanel").SetVisible(true);
        flow.Host.Step();

        flow.Host.PressBack();

        Assert.Equal(1, pressed);
        Assert.False(flow.Active("SettingsPanel"));
    }
}
