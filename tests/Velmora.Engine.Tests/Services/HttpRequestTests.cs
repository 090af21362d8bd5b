/*
 * Checks HttpRequest against a real server on this machine: how answers and failures turn into a
 * status, result, error and text, and when a waiting routine resumes. A finished transfer queues
 * its answer for the main thread, so a test has to step the host before the request completes; Run
 * sends a request and steps until it is done. The server is shared by the tests of the class, and
 * those that use its slow route call ResetSlow first. Fetcher owns the routines and records what
 * they saw after their yield.
 */
using System.Collections;
using System.Diagnostics;
using Velmora.TestSupport;

namespace Velmora.Engine.Tests.Services;

public sealed class HttpRequestTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own host, unlike the
    /// shared server.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The redirect is followed, so its row expects the final 200. Status 444 has no standard
    /// reason phrase, so its error ends after the number, while 404 and 418 carry their phrases.
    /// </summary>
    [Theory]
    [InlineData("ok", 200, HttpResult.Success, "", "hello \u20b9 world")]
    [InlineData("redirect", 200, HttpResult.Success, "", "hello \u20b9 world")]
    [InlineData("missing", 404, HttpResult.ProtocolError, "HTTP/1.1 404 Not Found", "Player not found")]
    [InlineData("wrong-password", 444, HttpResult.ProtocolError, "HTTP/1.1 444", "{\"message\":\"wrong\"}")]
    [InlineData("teapot", 418, HttpResult.ProtocolError, "HTTP/1.1 418 I'm a teapot", "")]
    public void Answers_are_judged_by_their_final_status(string path, int status, HttpResult result, string error, string text)
    {
        var req = Run(HttpRequest.Get(server.Url(path)));

        Assert.Equal(status, req.Status);
        Assert.Equal(result, req.Result);
        Assert.Equal(error, req.Error);
        Assert.Contains(text, req.Text);
        Assert.Equal(status < 400, req.IsSuccess);
    }

    [Fact]
    public void A_refused_connection_has_no_status_and_a_clear_error()
    {
        // FreePort has closed its listener again, so the connection is refused before any status
        // line could arrive.
        var req = Run(HttpRequest.Get($"http://127.0.0.1:{TestServer.FreePort()}/api/admin/game-version"));

        Assert.Equal(HttpResult.ConnectionError, req.Result);
        Assert.Equal(0, req.Status);
        Assert.Equal("Cannot connect to destination host", req.Error);
        Assert.False(req.IsSuccess);
        Assert.Equal("", req.Text);
    }

    [Fact]
    public void A_body_that_is_not_utf8_is_a_data_processing_error()
    {
        var req = Run(HttpRequest.Get(server.Url("bad-utf8")));

        AssertUnreadable(req, "Cannot read response body: it is not valid UTF-8 text");
    }

    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_text()
    {
        var req = Run(HttpRequest.Get(server.Url("bom")));

        Assert.True(req.IsSuccess, req.Error);
        // The server sends the three bytes of the mark and then the two of "{}"; only those two
        // may remain.
        Assert.Equal("{}", req.Text);
    }

    [Fact]
    public async Task A_body_cut_off_in_transfer_is_a_data_processing_error()
    {
        var (url, served) = TestServer.CutBodyServer();

        var req = Run(HttpRequest.Get(url));
        // An exception on the server's side surfaces here, before the client's result is judged.
        await served;

        AssertUnreadable(req, "Cannot read response body: ");
    }

    [Fact]
    public void A_body_that_stalls_ends_in_a_timeout_instead_of_waiting_for_ever()
    {
        var (url, _) = TestServer.CutBodyServer(stall: true);
        // One second is far below the server's eight-second stall and the 20-second cap of
        // StepUntil, so it is the request's own timeout that ends the wait.
        var req = Run(new HttpRequest("GET", url) { TransferTimeout = TimeSpan.FromSeconds(1) });
        Assert.True(req.IsDone);
        Assert.Equal(HttpResult.ConnectionError, req.Result);
        Assert.Equal("Request timeout", req.Error);
    }

    /// <summary>
    /// An unreadable body keeps the status that was received, 200, but the request is no success
    /// and exposes no partial text. Callers pass only the fixed start of the message when the rest
    /// may vary.
    /// </summary>
    private static void AssertUnreadable(HttpRequest req, string error)
    {
        // Written with Assert.True so that a failure prints the request's own error.
        Assert.True(req.Result == HttpResult.DataProcessingError, req.Error);
        Assert.Equal(200, req.Status);
        Assert.StartsWith(error, req.Error);
        Assert.False(req.IsSuccess);
        Assert.Equal("", req.Text);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    [InlineData("PUT")]
    public void The_raw_body_and_headers_reach_the_server(string method)
    {
        // The quotes, plus sign, space and non-ASCII character would each show an unwanted escape
        // or a wrong encoding in the echo.
        const string body = "{\"password\":\"x\",\"mobileNumber\":\"+91 98\u20b9\"}";
        var req = new HttpRequest(method, server.Url("echo/api/player/mobile/98"), body)
            .SetHeader("Content-Type", "application/json")
            .SetHeader("x-player-id", "P1")
            .SetHeader("x-session-token", "T-123");

        var echo = TestServer.Parse(Run(req).Text);

        Assert.True(req.IsSuccess, req.Error);
        Assert.Equal(method, echo.GetProperty("method").GetString());
        Assert.Equal(body, echo.GetProperty("body").GetString());
        var headers = echo.GetProperty("headers");
        // Compared in full, so a charset added to the content type on the way would fail here.
        Assert.Equal("application/json", headers.GetProperty("content-type").GetString());
        Assert.Equal("P1", headers.GetProperty("x-player-id").GetString());
        Assert.Equal("T-123", headers.GetProperty("x-session-token").GetString());
    }

    [Fact]
    public void A_request_without_a_body_carries_no_content_type()
    {
        // A GET without a body: the header set here has to be left out, not sent.
        var req = Run(HttpRequest.Get(server.Url("echo/plain")).SetHeader("Content-Type", "application/json"));

        var headers = TestServer.Parse(req.Text).GetProperty("headers");
        Assert.False(headers.TryGetProperty("content-type", out _));
        Assert.Equal("", TestServer.Parse(req.Text).GetProperty("body").GetString());
    }

    /// <summary>
    /// A slash in the value becomes %2F and a space %20, so "98/76 5" adds one segment and not two.
    /// Two dots become %2E%2E, because a bare ".." would be resolved as a step up and remove
    /// "mobile" from the path.
    /// </summary>
    [Theory]
    [InlineData("98/76 5", "/echo/api/player/mobile/98%2F76%205")]
    [InlineData("..", "/echo/api/player/mobile/%2E%2E")]
    [InlineData("9876543210", "/echo/api/player/mobile/9876543210")]
    public void A_path_segment_stays_one_segment_on_the_wire(string value, string target)
    {
        var req = Run(HttpRequest.Get(UrlPath.Combine(server.BaseUrl, "/echo/api/player/mobile/") + UrlPath.Segment(value)));

        Assert.Equal(target, TestServer.Parse(req.Text).GetProperty("target").GetString());
    }

    [Fact]
    public async Task The_routine_resumes_on_the_main_thread_and_only_in_a_frame()
    {
        // The signals must be new before the request goes out: one completed by an earlier test
        // would let the handler answer at once.
        server.ResetSlow();
        var fetcher = _host.Game.PersistentRoot.CreateChild("fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(server.Url("slow")));
        // Reached without a single step, so the request goes out as soon as the routine starts.
        await server.SlowReached.Task.WaitAsync(TimeSpan.FromSeconds(10));
        server.SlowRelease.TrySetResult();
        // The transfer finishes on its own thread and queues its answer for the main thread: without a frame nothing may change.
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (_host.Game.MainThreadActionsQueued == 0) await Task.Delay(10, cap.Token);
        Assert.False(fetcher.Request!.IsDone);
        Assert.False(fetcher.Resumed);

        // Read after the last await, since the test may continue on another thread there; the
        // thread that steps the host is the one the routine must resume on.
        int mainThread = Environment.CurrentManagedThreadId;
        StepUntil(() => fetcher.Resumed);

        Assert.Equal(mainThread, fetcher.ResumedOnThread);
        Assert.Equal("late", fetcher.Text);
    }

    [Fact]
    public void A_routine_whose_owner_is_gone_never_resumes()
    {
        var node = _host.Game.PersistentRoot.CreateChild("fetcher");
        var fetcher = node.AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(server.Url("ok")));
        node.Destroy();

        // The request still completes without its owner. The extra frames after it give a routine
        // that was wrongly kept time to resume.
        StepUntil(() => fetcher.Request!.IsDone);
        _host.Step(3);

        Assert.False(fetcher.Resumed);
    }

    [Fact]
    public void Yielding_an_unsent_request_sends_it()
    {
        var fetcher = _host.Game.PersistentRoot.CreateChild("fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.FetchWithoutSend(server.Url("ok")));

        StepUntil(() => fetcher.Resumed);

        Assert.Equal("hello \u20b9 world", fetcher.Text);
    }

    [Fact]
    public async Task Abort_ends_the_request_at_once_and_drops_the_late_answer()
    {
        server.ResetSlow();
        var req = HttpRequest.Get(server.Url("slow")).Send(_host.Game);
        await server.SlowReached.Task.WaitAsync(TimeSpan.FromSeconds(10));

        req.Abort();
        // Released only after the abort, so the answer comes late; the frames that follow give it
        // the chance to overwrite the aborted result, which it must not do.
        server.SlowRelease.TrySetResult();
        _host.Step(5);

        Assert.True(req.IsDone);
        Assert.Equal(HttpResult.ConnectionError, req.Result);
        Assert.Equal("Request aborted", req.Error);
        Assert.Equal("", req.Text);
    }

    [Theory]
    [InlineData("not a url", "Malformed URL")]
    [InlineData("ftp://127.0.0.1/x", "Malformed URL")]
    [InlineData("http://example.com/api", "Insecure connection not allowed: plain http is used only for this machine")]
    public void A_request_that_cannot_be_sent_fails_at_once(string url, string error)
    {
        var req = HttpRequest.Get(url).Send(_host.Game);

        // No frame was stepped, so the failure has to be settled inside Send.
        Assert.True(req.IsDone);
        Assert.Equal(HttpResult.ConnectionError, req.Result);
        Assert.Equal(error, req.Error);
    }

    /// <summary>
    /// A line break in a value would begin a second header, and a header name may be neither empty
    /// nor contain a space.
    /// </summary>
    [Theory]
    [InlineData("x-session-token", "abc\r\nx-evil: 1")]
    [InlineData("bad name", "v")]
    [InlineData("", "v")]
    public void A_header_that_would_go_out_altered_fails_the_request(string name, string value)
    {
        var req = Run(HttpRequest.Get(server.Url("echo/h")).SetHeader(name, value));

        Assert.Equal(HttpResult.ConnectionError, req.Result);
        Assert.StartsWith("Invalid request header: ", req.Error);
        // The message must not repeat the header's value, which may be a session token.
        Assert.DoesNotContain("abc", req.Error);
    }

    private HttpRequest Run(HttpRequest req)
    {
        req.Send(_host.Game);
        StepUntil(() => req.IsDone);
        return req;
    }

    /// <summary>Steps frames until the condition holds, with a frame cap and a real-time cap.</summary>
    private void StepUntil(Func<bool> condition)
    {
        Stepping.Until(() => _host.Step(), condition, 20_000, Stepping.TransferPause, TimeSpan.FromSeconds(20));
        // Tests the condition once more, so that stopping at a cap fails the test. The condition
        // must therefore stay true once it has become true.
        Assert.True(condition(), "the request did not complete");
    }

    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Set before the routine's first yield, so it can be read as soon as StartRoutine has
        /// returned.
        /// </summary>
        public HttpRequest? Request;
        public bool Resumed;
        public int ResumedOnThread;
        public string Text = "";

        public IEnumerator Fetch(string url)
        {
            Request = HttpRequest.Get(url);
            yield return Request.Send(Game);
            Resumed = true;
            ResumedOnThread = Environment.CurrentManagedThreadId;
            Text = Request.Text;
        }

        public IEnumerator FetchWithoutSend(string url)
        {
            Request = HttpRequest.Get(url);
            yield return Request;
            Resumed = true;
            Text = Request.Text;
        }
    }
}
