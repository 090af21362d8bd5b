/*
 * Exercises the start screen's check of the server when it answers, when it refuses the
 * connection, and when a tour takes a picture of it. Start installs the client on a headless host
 * and loads the scene, and StepUntil then steps frames until the awaited text shows. xUnit makes a
 * new StartScreenTests for each case, so each has its own TestBackend, started before the test and
 * disposed after it.
 */
using Velmora.Client.Shared;
using Velmora.Client.Start;
using Velmora.Client.Texts;
using Velmora.Engine;
using Velmora.TestSupport;

namespace Velmora.Client.Tests.Start;

public sealed class StartScreenTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before it runs the test method, so tests can
    /// use it without a null check.
    /// </summary>
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static (HeadlessHost Host, ClientContext Client) Start(string url, Language language = Language.English)
    {
        var host = new HeadlessHost();
        var client = ClientApp.Install(host.Game, new ClientOptions(url, StartScene: StartScreen.SceneName, Language: language));
        host.Load(StartScreen.SceneName);
        return (host, client);
    }

    private static bool StepUntil(HeadlessHost host, Func<bool> condition) => TransferAwareStepping.Until(host, condition, 3000);

    [Fact]
    public void The_start_screen_greets_when_the_server_answers()
    {
        // Set before the scene loads, because TestBackend answers 404 on a path that has no
        // responder yet.
        _server.Answer("/api/admin/game-version", 200, "{\"gameVersion\":\"1.0.7\"}");
        var (host, client) = Start(_server.BaseUrl);

        Assert.True(host.ShowsText("Velmora"));
        Assert.True(host.ShowsText("Connecting to " + _server.BaseUrl));
        Assert.True(StepUntil(host, () => host.ShowsText("Welcome to Velmora! Server ready (version 1.0.7).")));
        // The screen's own status line says it; the popup does not say it again.
        Assert.Equal("Welcome to Velmora! Server ready (version 1.0.7).", host.Game.Scenes.Root!.FindDeep("Status")!.Get<Text>()!.Content);
        Assert.False(client.Toast.LogObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(Language.English, "Cannot reach the server: Cannot connect to destination host")]
    [InlineData(Language.Hindi, "सर्वर से कनेक्ट नहीं हो पाया: सर्वर से कनेक्शन नहीं बन पाया")]
    public void The_start_screen_says_when_the_server_cannot_be_reached(Language language, string message)
    {
        // Uses a port that was just released, not the running _server, so the connection itself
        // fails and no HTTP status comes back.
        var (host, client) = Start(TestBackend.RefusingUrl(), language);

        Assert.True(StepUntil(host, () => host.ShowsText(message)));
        // A failure goes to the popup, with its copy control, and the status card steps aside.
        var popup = client.Toast;
        Assert.True(popup.LogObject!.ActiveSelf);
        Assert.True(popup.CopyObj!.ActiveSelf);
        Assert.False(host.Game.Scenes.Root!.FindDeep("StatusCard")!.ActiveSelf);
    }
}

public sealed class StartTourTests
{
    [Fact]
    public void The_tour_pictures_the_start_screen_after_the_server_check()
    {
        var host = new HeadlessHost();
        host.Load(ClientApp.Install(host.Game, new ClientOptions(TestBackend.RefusingUrl())).StartScene);
        var folder = Path.Combine(Path.GetTempPath(), "velmora-tour-" + Guid.NewGuid().ToString("N"));
        // Single fails if the step is missing or listed twice; the next line also pins it as the
        // first step of the tour.
        var start = host.Game.Tours.Steps.Single(s => s.Name == "start");
        Assert.Same(start, host.Game.Tours.Steps[0]);
        // The runner sits under the persistent root so that a scene load does not remove it, and
        // gets only this one step to run.
        var runner = host.Game.PersistentRoot.CreateChild("Tour").AddComponent(new TourRunner { OutputFolder = folder, Steps = [start] });

        TransferAwareStepping.Until(host, () => runner.IsDone, 3000);

        var result = Assert.Single(runner.Results);
        Assert.True(result.Passed, result.Error);
        Assert.Equal("start.png", Path.GetFileName(Assert.Single(host.Screenshots)));
        // The failure text is on screen once the runner is done, which shows that the step did not
        // finish ahead of the server check.
        Assert.True(host.ShowsText("Cannot reach the server"));
        Directory.Delete(folder, recursive: true);
    }
}
