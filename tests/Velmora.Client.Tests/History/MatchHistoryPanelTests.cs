/*
 * Drives the match history panel by taps and stepped frames against a local test backend that
 * serves canned answers. InitializeAsync starts the backend, builds a client around the panel,
 * logs in "bilal" and registers seven history rows on two pages, one full match record and one
 * refusal. The tests then open the panel, wait for the answers with Until, and read the texts and
 * buttons. One test follows a match through its dice check into the replay scene and back to the
 * lobby.
 */
using Velmora.Client.Tests.Texts;
using System.Text.Json.Nodes;
using Velmora.Client.History;
using Velmora.Client.Online;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.History;

/// <summary>The profile's match history against a real HTTP backend: the pages, a match's screen, its dice check and replay.</summary>
public sealed class MatchHistoryPanelTests : IAsyncLifetime
{
    private TestBackend _backend = null!;
    private ClientHarness _client = null!;
    private MatchHistoryPanel _panel = null!;
    private string _record = "";

    public async Task InitializeAsync()
    {
        _backend = await TestBackend.StartAsync();
        // The backend has to be running first, because the client is built with its address. The
        // callback keeps the panel so that the tests can reach it directly.
        _client = new ClientHarness(_backend.BaseUrl, (root, context) => _panel = MatchHistoryPanel.Build(root, context.Services, context.Replay));
        _client.Session.PlayerId = "bilal";
        _client.Session.SessionToken = "token-b";
        _client.Host.Step();
        // Even rows are staked (10 in, 18 out, so 8 won) and placed 1st; odd rows are practice and
        // placed 2nd. Row 6 is cancelled and has no placing. Row 0 carries the id of the recorded
        // match, so opening it finds a full record.
        var rows = Enumerable.Range(0, 7).Select(i => new JsonObject
        {
            ["matchId"] = i == 0 ? "m-recorded" : "m" + i,
            ["kind"] = i % 2 == 0 ? "staked" : "practice",
            ["status"] = i == 6 ? "cancelled" : "finished",
            ["startedAt"] = "2027-01-03T10:00:00.000Z",
            ["endedAt"] = "2027-01-03T10:2" + i + ":00.000Z",
            ["opponents"] = new JsonArray(new JsonObject { ["playerId"] = "asha", ["playerName"] = "Asha", ["profileImageIndex"] = 2, ["bot"] = false }),
            ["stake"] = i % 2 == 0 ? 10 : 0,
            ["prize"] = i % 2 == 0 ? 18 : 0,
            ["placing"] = i == 6 ? null : 1 + i % 2,
            ["money"] = i % 2 == 0 ? 8 : 0,
        }).ToArray();
        // Builds the answer for one page. A JsonNode can have only one parent, so each row is
        // cloned before it goes into an array. The page at offset 5 holds just the two rows left,
        // while total stays 7.
        JsonObject Page(int offset, int count) => new()
        {
            ["success"] = true, ["matches"] = new JsonArray(rows.Skip(offset).Take(count).Select(r => (JsonNode)r.DeepClone()).ToArray()),
            ["offset"] = offset, ["limit"] = 5, ["total"] = rows.Length,
        };
        _backend.Answer("/api/matches/history/bilal?offset=0&limit=5", 200, Page(0, 5).ToJsonString());
        _backend.Answer("/api/matches/history/bilal?offset=5&limit=5", 200, Page(5, 5).ToJsonString());
        _record = Engine.Json.JsonMapper.ToJson(RecordedMatch.Make(out _));
        _backend.Answer("/api/matches/m-recorded", 200, "{\"success\":true,\"match\":" + _record + "}");
        _backend.Answer("/api/matches/m1", 404, "{\"message\":\"No such match.\"}");
    }

    public async Task DisposeAsync()
    {
        // The client goes first, while the backend it talks to is still up.
        _client.Dispose();
        await _backend.DisposeAsync();
    }

    /// <summary>
    /// Steps the client's frames until the condition holds; if it never does, the failure names
    /// what was awaited.
    /// </summary>
    private void Until(Func<bool> condition, string what) => Assert.True(_client.StepUntil(condition), what);

    [Fact]
    public void The_list_pages_newest_first_with_the_session_headers()
    {
        _panel.Open();
        Until(() => _panel.RowCount == 5, "the first page");
        Assert.Equal("1-5 of 7", _panel.PageText.Content);
        Assert.False(_panel.Previous.Interactable);
        // Rows are named by their place on the page, not in the whole history: Match0 is row 0
        // here and row 5 after Next.
        var first = _panel.Rows.FindDeep("Match0")!;
        Assert.Equal("+₹8", first.FindDeep("Money")!.Get<Text>()!.Content);
        Assert.Equal("Stake ₹10  ·  1st", first.FindDeep("Kind")!.Get<Text>()!.Content);
        // The backend keeps the requests it received, so the header can be checked after the page
        // has arrived.
        Assert.Equal("token-b", _backend.Last("/api/matches/history/bilal?offset=0&limit=5").Header("x-session-token"));
        _client.Host.Tap(_panel.Next.Node);
        Until(() => _panel.RowCount == 2, "the second page");
        Assert.Equal("6-7 of 7", _panel.PageText.Content);
        Assert.Equal("Practice  ·  2nd", _panel.Rows.FindDeep("Match0")!.FindDeep("Kind")!.Get<Text>()!.Content);
        // Row 5 is practice with no money either way, which shows as a dash and not as ₹0.
        Assert.Equal("—", _panel.Rows.FindDeep("Match0")!.FindDeep("Money")!.Get<Text>()!.Content);
        Assert.Equal("Stake ₹10  ·  Called off", _panel.Rows.FindDeep("Match1")!.FindDeep("Kind")!.Get<Text>()!.Content);
        Assert.False(_panel.Next.Interactable);
        // At either end a paging button is disabled but stays visible; both are hidden only when
        // one page holds everything, as the next test checks.
        Assert.True(_panel.Previous.Node.ActiveSelf && _panel.Next.Node.ActiveSelf);
    }

    [Fact]
    public void A_history_that_fits_one_page_shows_no_paging()
    {
        // Registered again for the same path as the first page from InitializeAsync; the test
        // relies on this later answer being the one served.
        _backend.Answer("/api/matches/history/bilal?offset=0&limit=5", 200,
            "{\"success\":true,\"matches\":[],\"offset\":0,\"limit\":5,\"total\":0}");
        _panel.Open();
        // The status may be empty before the request and reads "Loading..." during it, so both are
        // ruled out before the buttons are checked.
        Until(() => _panel.Status.Content.Length > 0 && _panel.Status.Content != "Loading...", "the empty page");
        Assert.False(_panel.Previous.Node.ActiveSelf || _panel.Next.Node.ActiveSelf);
    }

    [Fact]
    public void A_match_opens_with_its_summary_checks_its_dice_and_plays_its_replay()
    {
        _panel.Open();
        Until(() => _panel.RowCount == 5, "the first page");
        _client.Host.Tap(_panel.Rows.FindDeep("Match0")!);
        Until(() => _panel.Match is not null, "the match record");
        Assert.True(_panel.MatchPopup.ActiveSelf);
        // The record is already loaded, so the check needs no further request and its line is read
        // straight after the tap.
        _client.Host.Tap(_panel.Check.Node);
        var throws = _panel.Match!.Throws;
        Assert.Equal("All " + throws + " throws match the seed committed before the match", _panel.CheckLine.Content);

        _client.Host.Tap(_panel.Replay.Node);
        Until(() => _client.Game.Scenes.ActiveScene == ReplayScene.Name, "the replay scene");
        var player = ClientObjects.InScene<ReplayPlayer>(_client.Game)!;
        Assert.Equal(HistoryTexts.MoveCounter(TestTexts.English(), 0, _panel.Match!.Moves.Count), player.Counter!.Content);
        _client.Host.Tap(NodePath.Find(_client.Game.Scenes.Root, "ReplayControls/StepForward")!);
        // Position alone is not enough: the pawn or die may still be moving, so the test also
        // waits for the board to rest.
        Until(() => player.Position == 1 && player.AtRest, "one entry shown");
        _client.Host.Tap(NodePath.Find(_client.Game.Scenes.Root, "LeaveMatch")!);
        Until(() => _client.Game.Scenes.ActiveScene == "Lobby", "back to the lobby");
        // Leaving the replay marks its source as returning, which the lobby can tell apart from a
        // fresh visit.
        Assert.True(_client.Context.Replay.Source!.Returning);
    }

    [Fact]
    public void A_match_that_cannot_be_loaded_says_why_and_offers_nothing()
    {
        // Opens the match by id without going through the list. The backend's 404 message is shown
        // as it came, and without a record there is nothing to replay or check.
        _panel.OpenMatch("m1");
        Until(() => _panel.MatchStatus.Content == "No such match.", "the refusal");
        Assert.False(_panel.Replay.Interactable);
        Assert.False(_panel.Check.Interactable);
    }
}
