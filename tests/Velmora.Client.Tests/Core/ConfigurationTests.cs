using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests;

public sealed class ConfigurationTests
{
    [Theory]
    [InlineData("https://api.example.in", "https://api.example.in/")]
    [InlineData("https://api.example.in/v1/", "https://api.example.in/v1/")]
    [InlineData("  http://127.0.0.1:5080  ", "http://127.0.0.1:5080/")]
    [InlineData("not a url", Const.DefaultServerUrl)]
    [InlineData("ftp://host/", Const.DefaultServerUrl)]
    [InlineData("", Const.DefaultServerUrl)]
    public void The_server_url_ends_in_a_slash(string given, string used)
    {
        Const.Configure(given);
        Assert.Equal(used, Const.Server_Url);
    }

    [Fact]
    public void Build_settings_come_from_the_options_with_defaults()
    {
        Const.Configure("https://h/", "https://land/", null, "T0KEN");
        Assert.Equal("https://land/", Const.landingPageURL);
        Assert.Equal(Const.DefaultGatewayUrl, Const.gatewayURL);
        Assert.Equal("T0KEN", Const.token);
        Assert.Equal("1.0.7", Const.gameVersion);

        var saved = Environment.GetEnvironmentVariable(Const.SocketTokenVariable);
        try
        {
            Environment.SetEnvironmentVariable(Const.SocketTokenVariable, null);
            Const.Configure("https://h/");
            Assert.Equal("QARVO", Const.token);
            Environment.SetEnvironmentVariable(Const.SocketTokenVariable, "FROMENV");
            Const.Configure("https://h/");
            Assert.Equal("FROMENV", Const.token);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Const.SocketTokenVariable, saved);
        }
    }

    [Theory]
    [InlineData(null, "Auth")]
    [InlineData("Start", "Start")]
    [InlineData("Nowhere", "Auth")]
    [InlineData("Offline", "Offline")]
    [InlineData("Lobby", "Lobby")]
    public void Install_returns_the_scene_to_start_with(string? requested, string expected)
    {
        var host = new HeadlessHost();
        StoredSettings.Current = StoredSettings.InMemory();

        var scene = ClientApp.Install(host.Game, new ClientOptions("https://h", StartScene: requested));

        Assert.Equal(expected, scene);
        Assert.NotNull(RestClient.instance);
        Assert.NotNull(StatusToast.instance);
        Assert.Same(host.Game.PersistentRoot, RestClient.instance!.Node.Parent);
        host.Step();
        Assert.True(host.Platform.ScreenKeptAwake);
    }

    [Fact]
    public void A_second_rest_client_removes_itself()
    {
        var host = new HeadlessHost();
        StoredSettings.Current = StoredSettings.InMemory();
        ClientApp.Install(host.Game, new ClientOptions("https://h"));
        var first = RestClient.instance;

        var second = host.Game.PersistentRoot.CreateChild("APIs2").AddComponent<RestClient>();
        host.Step();

        Assert.Same(first, RestClient.instance);
        Assert.True(second.Node.IsDestroyed);
    }

    [Fact]
    public void JsonHelper_wraps_and_reads_an_array()
    {
        Assert.Equal("{\"Items\":[1,2]}", JsonHelper.WrapArray("[1,2]"));
        var links = JsonHelper.FromJson<LinkData>(JsonHelper.WrapArray("[{\"name\":\"a\",\"url\":\"u\"},{\"name\":\"b\"}]"));
        Assert.Equal(["a", "b"], links.Select(l => l.name));
        Assert.Equal("", links[1].url);
        Assert.Throws<JsonMapException>(() => JsonHelper.FromJson<LinkData>("[1]"));
    }
}
