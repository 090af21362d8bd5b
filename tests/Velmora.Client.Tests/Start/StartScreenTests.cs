using Velmora.Engine;

namespace Velmora.Client.Tests;

public sealed class StartScreenTests : IAsyncLifetime
{
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static HeadlessHost Start(string url)
    {
        var host = new HeadlessHost();
        StoredSettings.Current = StoredSettings.InMemory();
        var scene = ClientApp.Install(host.Game, new ClientOptions(url, StartScene: "Start"));
        host.Load(scene);
        return host;
    }

    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void The_start_screen_greets_when_the_server_answers()
    {
        _server.Answer("/api/admin/game-version", 200, "{\"gameVersion\":\"1.0.7\"}");
        var host = Start(_server.BaseUrl);

        Assert.True(host.ShowsText("Velmora"));
        Assert.True(host.ShowsText("Connecting to " + _server.BaseUrl));
        Assert.True(StepUntil(host, () => host.ShowsText("Welcome to Velmora! Server ready (version 1.0.7).")));
        Assert.Equal("Welcome to Velmora! Server ready (version 1.0.7).", ShowLog.instance!.textObj!.text);
    }

    [Fact]
    public void The_start_screen_says_when_the_server_cannot_be_reached()
    {
        var host = Start(TestBackend.RefusingUrl());

        Assert.True(StepUntil(host, () => host.ShowsText("Cannot reach the server: Cannot connect to destination host")));
        Assert.True(ShowLog.instance!.LogObject!.ActiveSelf);
    }
}
