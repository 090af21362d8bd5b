/*
 * Checks how the client is configured and installed. The first tests build ClientConfig alone and
 * settle which source wins for each value: the options, the environment or a default. The later
 * ones run ClientApp.Install on a headless host and look at what it leaves behind: the start
 * scene, the persistent services and the palette. The last covers the helper that reads JSON
 * arrays.
 */
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Core;

public sealed class ConfigurationTests
{
    /// <summary>
    /// Surrounding spaces are trimmed and a missing final slash is added, while a path such as /v1/
    /// is kept. Text that is no URL, or one with another scheme such as ftp, gives the default
    /// address instead of an error.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.in", "https://api.example.in/")]
    [InlineData("https://api.example.in/v1/", "https://api.example.in/v1/")]
    [InlineData("  http://127.0.0.1:5080  ", "http://127.0.0.1:5080/")]
    [InlineData("not a url", ClientConfig.DefaultServerUrl)]
    [InlineData("ftp://host/", ClientConfig.DefaultServerUrl)]
    [InlineData("", ClientConfig.DefaultServerUrl)]
    public void The_server_url_ends_in_a_slash(string given, string used)
    {
        var config = new ClientConfig(new DeviceLog { ToConsole = false });
        config.Configure(given);
        Assert.Equal(used, config.ServerUrl);
    }

    [Fact]
    public void Build_settings_come_from_the_options_with_defaults()
    {
        // The environment offers a token here as well, so the result shows that the options win
        // over it. The gateway passed as null falls back to its default.
        var config = new ClientConfig(new DeviceLog { ToConsole = false }, _ => "FROMENV");
        config.Configure("https://h/", "https://land/", null, "T0KEN");
        Assert.Equal("https://land/", config.LandingPageUrl);
        Assert.Equal(ClientConfig.DefaultGatewayUrl, config.GatewayUrl);
        Assert.Equal("T0KEN", config.SocketToken);
        Assert.Equal("1.0.7", ClientConfig.GameVersion);
    }

    /// <summary>The environment's handshake token (null: not set), then the token used when the options give none.</summary>
    [Theory]
    [InlineData(null, "QARVO")]
    [InlineData("", "QARVO")]
    [InlineData("FROMENV", "FROMENV")]
    public void Without_a_token_in_the_options_the_environment_gives_it(string? variable, string used)
    {
        // The reader throws for any other name, so the test also proves that no further
        // environment variable is consulted.
        var config = new ClientConfig(new DeviceLog { ToConsole = false },
            name => name == ClientConfig.SocketTokenVariable ? variable : throw new InvalidOperationException("read " + name));
        config.Configure("https://h/");
        Assert.Equal(used, config.SocketToken);
    }

    [Fact]
    public void Install_hands_the_given_environment_to_the_configuration()
    {
        var host = new HeadlessHost();
        var client = ClientApp.Install(host.Game, new ClientOptions("https://h", Environment: name => name == ClientConfig.SocketTokenVariable ? "GIVEN" : null));
        Assert.Equal("GIVEN", client.Config.SocketToken);
    }

    /// <summary>
    /// A scene name that is not known leads to Auth, just as no name does, so a wrong option still
    /// gives a client that can start.
    /// </summary>
    [Theory]
    [InlineData(null, "Auth")]
    [InlineData("Start", "Start")]
    [InlineData("Nowhere", "Auth")]
    [InlineData("Offline", "Offline")]
    [InlineData("Lobby", "Lobby")]
    public void Install_returns_the_scene_to_start_with(string? requested, string expected)
    {
        var host = new HeadlessHost();

        var client = ClientApp.Install(host.Game, new ClientOptions("https://h", StartScene: requested));

        Assert.Equal(expected, client.StartScene);
        Assert.NotNull(client.Rest);
        Assert.NotNull(client.Toast);
        // The REST client hangs under the persistent root and not under a scene.
        Assert.Same(host.Game.PersistentRoot, client.Rest.Node.Parent);
        host.Step();
        Assert.True(host.Platform.ScreenKeptAwake);
    }

    [Fact]
    public void Install_gives_the_engine_builders_the_game_palette()
    {
        var host = new HeadlessHost();
        ClientApp.Install(host.Game, new ClientOptions("https://h"));
        // An empty scene is enough: the builders only need a root to attach to. They are given no
        // style, so the palette has to come from the game.
        host.Game.Scenes.Register("Look", _ => { });
        host.Load("Look");

        var button = Ui.Button(host.Game.Scenes.Root!, "Play", colors: ButtonColors.Primary);
        var panel = Ui.Panel(host.Game.Scenes.Root!, "Panel", new System.Numerics.Vector2(100, 100));

        Assert.Same(Theme.Style, host.Game.Style);
        Assert.Equal(Theme.TextDark, button.Node.Find("Text")!.Get<Text>()!.Color);
        Assert.Equal(Theme.Panel, panel.Get<Image>()!.Color);
        // Without this difference the panel check above would pass even if the palette had never
        // been applied.
        Assert.NotEqual(UiStyle.Neutral.Panel, Theme.Panel);
    }

    [Fact]
    public void A_second_rest_client_removes_itself()
    {
        var host = new HeadlessHost();
        var client = ClientApp.Install(host.Game, new ClientOptions("https://h"));
        var first = client.Rest;

        // Only one REST client may live under the persistent root. The newcomer gives way and
        // destroys its node, so references to the first stay valid.
        var second = host.Game.PersistentRoot.CreateChild("APIs2").AddComponent(new RestClient(client.Services));
        host.Step();

        Assert.Same(first, client.Rest);
        Assert.True(second.Node.IsDestroyed);
    }

    [Fact]
    public void JsonHelper_wraps_and_reads_an_array()
    {
        // The reader expects an object with an Items field, so a bare array must be wrapped first.
        // Given "[1]" directly, it throws.
        Assert.Equal("{\"Items\":[1,2]}", JsonHelper.WrapArray("[1,2]"));
        var links = JsonHelper.FromJson<LinkData>(JsonHelper.WrapArray("[{\"name\":\"a\",\"url\":\"u\"},{\"name\":\"b\"}]"));
        Assert.Equal(["a", "b"], links.Select(l => l.Name));
        Assert.Equal("", links[1].Url);
        Assert.Throws<JsonMapException>(() => JsonHelper.FromJson<LinkData>("[1]"));
    }
}
