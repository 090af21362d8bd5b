/*
 * Drives the status popup through a headless client: messages are shown, simulated time is
 * stepped, and the tests read back the text, clipboard, vibrations and log. The backend address
 * refuses connections, as no test here needs an answer. After Show the tests step the host before
 * they look at the drawn screen or tap. The rules covered are how long a message stays, when Copy
 * is offered, which taps the card lets through and where it sits.
 */
using Velmora.Engine;

namespace Velmora.Client.Tests.Core;

public sealed class StatusToastTests
{
    [Fact]
    public void A_second_message_replaces_the_text_and_the_first_timer_still_hides_the_popup()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        var popup = client.Popup;

        popup.Show("first", 3);
        client.Host.StepSeconds(2);
        // Two seconds of the first timer are gone. The new text does not restart it, so the popup
        // closes about 3 seconds after the first Show, not 5.
        popup.Show("second", 3);
        client.Host.Step();
        Assert.Equal("second", client.PopupMessage);
        Assert.True(client.Host.ShowsText("second"));

        // This brings the clock to just over 2.9 seconds, still inside the first timer; the next
        // 0.15 takes it past 3.
        client.Host.StepSeconds(0.9f);
        Assert.Equal("second", client.PopupMessage);
        client.Host.StepSeconds(0.15f);
        Assert.Null(client.PopupMessage);
        Assert.False(client.Host.ShowsText("second"));

        // Replacing a visible message still counts as a new one: each Show vibrates and writes its
        // own log entry.
        Assert.Equal(2, client.Host.Platform.Vibrations);
        Assert.True(client.Game.Log.Contains("ShowLog: first"));
        Assert.True(client.Game.Log.Contains("ShowLog: second"));
    }

    [Fact]
    public void The_copy_control_copies_the_popup_text()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Popup.Show("Error fetching player: Cannot connect to destination host", 3);
        client.Host.Step();

        // Copy is there to tap because the message has a detail after its colon.
        client.Host.Tap(client.Popup.LogObject!.Find("Copy")!);

        Assert.Equal("Error fetching player: Cannot connect to destination host", client.Host.Platform.Clipboard);
    }

    [Fact]
    public void A_tap_on_the_card_reaches_the_screen_beneath_while_copy_still_copies()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        var card = client.Popup.LogObject!;
        int taps = 0;
        // The button is as large as the 1080 by 1920 screen, so a tap that passes through the card
        // is bound to land on it.
        var below = Ui.Button(client.Game.Scenes.Root!, "Below", new System.Numerics.Vector2(1080, 1920), ButtonColors.Primary, () => taps++);
        below.Node.Anchor(0.5f, 0.5f);
        client.Popup.Show("Error: a message over the button", 3);
        client.Host.Step();

        // 300 units left of the card's centre keeps the tap on the card but away from Copy.
        client.Host.TapAt(card.LocalToWorld(new System.Numerics.Vector2(-300, 0)));
        Assert.Equal(1, taps);
        client.Host.Tap(card.Find("Copy")!);
        // The count stays at 1: Copy takes its own tap and does not pass it on to the button.
        Assert.Equal(1, taps);
        Assert.Equal("Error: a message over the button", client.Host.Platform.Clipboard);
    }

    [Fact]
    public void The_popup_starts_hidden_and_survives_scene_loads()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        Assert.Null(client.PopupMessage);

        client.Popup.Show("kept", 3);
        // Loading a scene replaces the screen's content, so the popup must not belong to the scene
        // that was showing when Show was called.
        client.Game.Scenes.LoadNow("Lobby");
        client.Host.Step();

        Assert.Equal("kept", client.PopupMessage);
        Assert.True(client.Host.ShowsText("kept"));
    }

    /// <summary>
    /// A colon alone is not enough: "Error:" has nothing after it to copy. Nor are digits and dots,
    /// as in the version number of the welcome line. The Hindi rows hold the same rule for
    /// translated messages, so it cannot rest on English words.
    /// </summary>
    [Theory]
    [InlineData("Error fetching player: Cannot connect to destination host", true)]
    [InlineData("Cannot reach the server: Connection refused", true)]
    [InlineData("Open http://127.0.0.1:5000/pay/1 in a browser", true)]
    [InlineData("Recharge failed: HTTP/1.1 502 Bad Gateway", true)]
    [InlineData("Connection Failed!", false)]
    [InlineData("Error:", false)]
    [InlineData("Welcome to Velmora! Server ready (version 1.0.7).", false)]
    [InlineData("Coins collected", false)]
    [InlineData("सर्वर से कनेक्ट नहीं हो पाया: सर्वर से कनेक्शन नहीं बन पाया", true)]
    [InlineData("रिचार्ज विफल: HTTP/1.1 502 Bad Gateway", true)]
    [InlineData("वॉलेट में बैलेंस कम है।", false)]
    [InlineData("कनेक्शन नहीं है", false)]
    public void Copy_shows_only_for_an_address_or_an_error_with_a_detail(string message, bool copy)
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Popup.Show(message, 3);
        client.Host.Step();
        Assert.Equal(copy, client.Popup.CopyObj!.ActiveSelf);
    }

    [Fact]
    public void The_popup_is_a_short_bar_at_the_foot_of_the_screen()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Popup.Show("Coins collected", 3);
        client.Host.Step();
        var card = client.Popup.LogObject!;
        // Y grows downward and the card's origin is its centre, so minus half the height is the
        // top edge.
        var top = card.LocalToWorld(new System.Numerics.Vector2(0, -card.Size.Y / 2)).Y;
        var bottom = card.LocalToWorld(new System.Numerics.Vector2(0, card.Size.Y / 2)).Y;
        Assert.InRange(bottom, 1920 - 80, 1920);
        Assert.InRange(bottom - top, 0, 140);
    }
}
