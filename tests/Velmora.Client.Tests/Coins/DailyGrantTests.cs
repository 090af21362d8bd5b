/*
 * Drives the daily grant entry through its status fetch, its countdown and a collect, with a
 * scripted backend answering over HTTP. Rig starts the backend, signs a player in and builds the
 * entry with its two texts; Answer writes replies whose next grant lies a chosen time after their
 * own Date header. The tests then step the client until a reply has arrived and read the texts,
 * the popup and the requests the backend recorded. Frames must be stepped for anything to happen,
 * because the entry works inside the client's own loop.
 */
using Velmora.Client.Tests.Texts;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Coins;

/// <summary>The daily grant entry against a backend that answers as scripted (real HTTP on loopback).</summary>
public class DailyGrantTests
{
    /// <summary>
    /// The same path serves both the status GET and the collect POST. Its last part is the player
    /// id that Rig signs in with.
    /// </summary>
    private const string Path = "/api/coins/daily/P1";

    private sealed class Rig : IAsyncDisposable
    {
        public TestBackend Backend { get; private init; } = null!;
        public ClientHarness Client { get; private init; } = null!;
        public DailyGrant Grant { get; private set; } = null!;
        public Text Title { get; private set; } = null!;
        public Text Status { get; private set; } = null!;

        /// <summary>
        /// The order matters: the script is in place before the client exists, and the player id
        /// and token are set before the entry is shown, since its first request carries both as
        /// headers.
        /// </summary>
        public static async Task<Rig> StartAsync(Action<TestBackend> script)
        {
            var backend = await TestBackend.StartAsync();
            script(backend);
            Rig? rig = null;
            var client = new ClientHarness(backend.BaseUrl);
            rig = new Rig { Backend = backend, Client = client };
            client.Session.PlayerId = "P1";
            client.Session.SessionToken = "token-1";
            var node = client.Game.Scenes.Root!.CreateChild("Entry");
            // Kept hidden while it is put together, so that the entry does not start before its
            // texts are attached. Showing it at the end sets it going.
            node.SetVisible(false);
            rig.Title = node.CreateChild("Title").AddComponent(new Text { Content = "Daily coins" });
            rig.Status = node.CreateChild("Status").AddComponent(new Text());
            // A device clock that throws proves that the waiting time is worked out from the
            // backend's Date header: any read of the device time would break the test.
            rig.Grant = node.AddComponent(new DailyGrant(client.Context.Services) { TitleText = rig.Title, StatusText = rig.Status, DeviceNow = () => throw new InvalidOperationException("the backend's clock is used") });
            node.SetVisible(true);
            return rig;
        }

        public async ValueTask DisposeAsync()
        {
            // The client goes first, so it is no longer running when its backend shuts down.
            Client.Dispose();
            await Backend.DisposeAsync();
        }
    }

    /// <summary>Answers with the backend's own Date header and a next grant that far after it.</summary>
    private static Func<HttpContext, Task> Answer(int status, TimeSpan untilNext, long coins = 1000, long grant = 150)
    {
        return async c =>
        {
            var now = DateTimeOffset.UtcNow;
            // Cuts the time to a whole second, because both the Date header and nextGrantAt are
            // written without fractions. The gap between them is then exactly untilNext.
            now = new DateTimeOffset(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
            c.Response.StatusCode = status;
            c.Response.Headers.Date = now.ToString("r", CultureInfo.InvariantCulture);
            c.Response.ContentType = "application/json";
            // Written with a +05:30 offset while the Date header is in GMT, so the client has to
            // honour the offset. For example, 18:30 GMT appears as 00:00 of the next day, and
            // ignoring the offset would put the wait five and a half hours out.
            var next = (now + untilNext).ToOffset(new TimeSpan(5, 30, 0)).ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
            await c.Response.WriteAsync($"{{\"coins\":{coins},\"nextGrantAt\":\"{next}\",\"grant\":{grant}}}");
        };
    }

    [Fact]
    public async Task The_time_to_the_next_grant_comes_from_the_backend_clock_and_counts_down()
    {
        await using var rig = await Rig.StartAsync(b => b.On(Path, Answer(200, TimeSpan.FromSeconds(90))));
        var h = rig.Client;
        Assert.True(h.StepUntil(() => rig.Grant.Grant is not null), h.Log.Recent().LastOrDefault());
        Assert.Equal("Collect 150 coins", rig.Title.Content);
        Assert.Equal("Next in 0:01:30", rig.Status.Content);
        var sent = rig.Backend.Last(Path);
        Assert.Equal("GET", sent.Method);
        Assert.Equal("P1", sent.Header(RestClient.PlayerIdHeader));
        Assert.Equal("token-1", sent.Header(RestClient.SessionTokenHeader));

        // A few frames have already passed while waiting for the reply, so slightly less than 60
        // seconds remain here. The countdown rounds up and still shows 0:01:00.
        h.Host.StepSeconds(30);
        Assert.Equal("Next in 0:01:00", rig.Status.Content);
        // 30 + 61 = 91 seconds, just past the 90 that were promised, so the countdown must have
        // given way to the ready text.
        h.Host.StepSeconds(61);
        Assert.Equal("Ready now", rig.Status.Content);
        Assert.True(rig.Grant.IsDue);
    }

    [Fact]
    public async Task A_grant_due_in_the_past_is_ready_now()
    {
        // The next grant lies three hours before the Date header. The negative wait must read as
        // ready, not as a countdown.
        await using var rig = await Rig.StartAsync(b => b.On(Path, Answer(200, TimeSpan.FromHours(-3))));
        Assert.True(rig.Client.StepUntil(() => rig.Grant.Grant is not null));
        Assert.Equal("Ready now", rig.Status.Content);
    }

    [Fact]
    public async Task A_collect_posts_and_a_refusal_says_when_the_next_grant_comes()
    {
        // The GET reports a grant that is due at once, and only the POST refuses, with a next
        // grant 3 * 3600 + 5 seconds away. The 3:00:05 seen later can therefore only come from the
        // body of the 409.
        await using var rig = await Rig.StartAsync(b => b.On(Path, c => c.Request.Method == "POST"
            ? Answer(409, TimeSpan.FromSeconds(3 * 3600 + 5))(c)
            : Answer(200, TimeSpan.Zero)(c)));
        var h = rig.Client;
        Assert.True(h.StepUntil(() => rig.Grant.Grant is not null));
        rig.Grant.Collect();
        Assert.True(h.StepUntil(() => h.PopupMessage is not null), h.Log.Recent().LastOrDefault());
        Assert.Equal("Today's coins are already collected. The next ones come in 3:00:05.", h.PopupMessage);
        // A refusal also updates the entry: its next grant replaces the one from the status fetch.
        Assert.Equal("Next in 3:00:05", rig.Status.Content);
        Assert.Equal("POST", rig.Backend.Last(Path).Method);
        Assert.Equal(0, rig.Backend.Count("/api/player/wallet/P1")); // nothing was credited: no wallet refresh
    }

    /// <summary>
    /// Status, body and the popup expected after a collect. A refusal with a message passes that
    /// message on. The three bodies sent with 200 fail in different ways: not JSON, a date that
    /// cannot be parsed, and a negative grant, yet they share one text.
    /// </summary>
    public static TheoryData<int, string, string> Failures => new()
    {
        { 404, "{\"message\":\"Not available in this edition.\"}", "Collect failed: " + "Not available in this edition." },
        { 200, "not json", "Collect failed: " + "the answer could not be read" },
        { 200, "{\"coins\":5,\"nextGrantAt\":\"tomorrow\",\"grant\":200}", "Collect failed: " + "the answer could not be read" },
        { 200, "{\"coins\":5,\"nextGrantAt\":\"2026-12-25T00:00:00+05:30\",\"grant\":-1}", "Collect failed: " + "the answer could not be read" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_or_unreadable_answer_is_told_and_changes_nothing(int status, string body, string message)
    {
        await using var rig = await Rig.StartAsync(b => b.Answer(Path, status, body));
        var h = rig.Client;
        // The request count alone is not enough, since the backend counts a request before the
        // client has dealt with the answer. IsBusy turning false marks that point.
        Assert.True(h.StepUntil(() => rig.Backend.Count(Path) == 1 && !rig.Grant.IsBusy));
        // Extra frames give a retry the chance to show itself; the count must stay at 1.
        h.Host.Step(5);
        Assert.Equal(1, rig.Backend.Count(Path));
        Assert.Null(rig.Grant.Grant);
        Assert.Equal("Daily coins", rig.Title.Content);
        Assert.Null(h.PopupMessage); // the status fetch only logs
        // The scripted answer is the same for the POST, but a failure the player asked for is told
        // in a popup, unlike that of the silent status fetch.
        rig.Grant.Collect();
        Assert.True(h.StepUntil(() => h.PopupMessage is not null));
        Assert.Equal(message, h.PopupMessage);
        Assert.Null(rig.Grant.Grant);
    }
}
