/*
 * Checks the lobby's outgoing links, share panel and settings toggles without a working backend.
 * xUnit creates the class anew for each test, so the constructor loads and settles a lobby every
 * time and then sets the link addresses. Tests call Lobby.Links or tap nodes, then read what the
 * host's platform recorded: opened addresses, clipboard text and the popup message. Dispose resets
 * the links before it disposes the client.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Lobby;

public sealed class LinksAndShareTests : IDisposable
{
    private readonly ClientHarness _client;

    public LinksAndShareTests()
    {
        _client = new ClientHarness(TestBackend.RefusingUrl());
        _client.Game.Scenes.Register(LobbyScene.Name, _client.BuildLobby);
        _client.Host.Load(LobbyScene.Name);
        Settle();
        // The addresses are set after the lobby is built, so the link handlers have to read the
        // configuration when clicked. Telegram is left empty for the refused case.
        _client.Config.WhatsAppUrl = "https://wa.me/919800000000";
        _client.Config.TelegramUrl = "";
        _client.Config.LandingPageUrl = "https://velmora.example/app";
    }

    public void Dispose()
    {
        _client.Config.ResetLinks();
        _client.Dispose();
    }

    /// <summary>
    /// Searched for on each access, so it gives the lobby of the current scene even after a reload.
    /// </summary>
    private LobbyUI Lobby => ClientObjects.InScene<LobbyUI>(_client.Game)!;

    /// <summary>Waits for the lobby's loading panel and closes the referral popup.</summary>
    private void Settle()
    {
        // The pattern also holds when the panel is not found, so a missing loading panel counts as
        // finished.
        _client.StepUntil(() => NodePath.Find(_client.Game.Scenes.Root, "LoadingPanel") is not { ActiveSelf: true });
        NodePath.Find(_client.Game.Scenes.Root, "ReferralBonusPopup")!.SetVisible(false);
        _client.Host.Step();
    }

    [Fact]
    public void A_link_button_opens_its_address_and_an_unknown_name_opens_nothing()
    {
        Lobby.Links.OnButtonClicked("whatsApp");
        // Button names are matched by case: "whatsApp" opens the link, while "WhatsApp" is only
        // logged. ShareRoomCode below takes the capitalised form.
        Lobby.Links.OnButtonClicked("WhatsApp");
        Assert.Equal(["https://wa.me/919800000000"], _client.Host.Platform.OpenedUrls);
        Assert.True(_client.Game.Log.Contains("Button not recognized: WhatsApp"));
    }

    [Fact]
    public void Without_a_handler_the_address_is_shown_for_copying()
    {
        _client.Host.Platform.HasUrlHandler = false;
        Lobby.Links.OnButtonClicked("whatsApp");
        Assert.Equal("https://wa.me/919800000000", _client.PopupMessage);
    }

    [Fact]
    public void An_empty_link_is_refused_with_a_message()
    {
        Lobby.Links.OnButtonClicked("telegram");
        Assert.Empty(_client.Host.Platform.OpenedUrls);
        Assert.Equal("This link is not available.", _client.PopupMessage);
    }

    [Fact]
    public void The_room_code_goes_out_percent_encoded_in_the_messaging_links()
    {
        // The code holds a space and a hash on purpose. They must arrive as %20 and %23, since a
        // raw hash would start the fragment and cut the code short. The "Email" call adds no third
        // address.
        Lobby.Rooms.Code.Content = "A B#1";
        Lobby.Links.ShareRoomCode("WhatsApp");
        Lobby.Links.ShareRoomCode("Telegram");
        Lobby.Links.ShareRoomCode("Email");
        Assert.Equal(
        [
            "whatsapp://send?text=Join%20me%20in%20this%20game%21%20Room%20ID%3A%20A%20B%231",
            "https://t.me/share/url?url=Join%20me%20in%20this%20game%21%20Room%20ID%3A%20A%20B%231",
        ], _client.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void The_share_panel_shows_the_text_copies_it_and_opens_the_messaging_links()
    {
        Lobby.Links.OnShareAppButtonClicked();
        var panel = NodePath.Find(_client.Game.Scenes.Root, "SharePanel")!;
        Assert.True(panel.ActiveSelf);
        var text = "Join me on Velmora: let's play Ludo together! Get the app here: https://velmora.example/app";
        Assert.Equal(text, panel.Get<SharePanel>()!.Message);
        _client.Host.Step();
        _client.Host.Tap(NodePath.Find(panel, "SharePanel/Card/Copy")!);
        Assert.Equal(text, _client.Host.Platform.Clipboard);
        _client.Host.Tap(NodePath.Find(panel, "SharePanel/Card/WhatsApp")!);
        Assert.Equal("whatsapp://send?text=" + Uri.EscapeDataString(text), _client.Host.Platform.OpenedUrls.Single());
    }

    [Fact]
    public void Settings_toggles_flip_the_stored_sound_music_and_vibration()
    {
        var root = _client.Game.Scenes.Root!;
        NodePath.Find(root, "SettingsPanel")!.SetVisible(true);
        _client.Host.Step();
        _client.Host.Tap(NodePath.Find(root, "SoundRow/SoundToggle")!);
        _client.Host.Tap(NodePath.Find(root, "VibrationRow/VibrationToggle")!);
        // Sound and Vibration are tapped once and read 1; Music is not tapped and reads 0, so a
        // toggle may write only its own key.
        Assert.Equal(1, _client.Settings.GetInt("Sound"));
        Assert.Equal(0, _client.Settings.GetInt("Music"));
        Assert.Equal(1, _client.Settings.GetInt("Vibration"));
        // Loading the scene again builds new toggles, which must take their state from the stored
        // values.
        _client.Host.Load(LobbyScene.Name);
        NodePath.Find(_client.Game.Scenes.Root, "SettingsPanel")!.SetVisible(true);
        _client.Host.Step();
        Assert.True(NodePath.Find(_client.Game.Scenes.Root, "SoundRow/SoundToggle")!.Get<Toggle>()!.IsOn);
        Assert.False(NodePath.Find(_client.Game.Scenes.Root, "MusicRow/MusicToggle")!.Get<Toggle>()!.IsOn);
    }
}
