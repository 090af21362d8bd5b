/*
 * Opens the notice sheet over a scripted answer and checks the day it shows and the shape of its
 * card. Showing the sheet is what loads the notice, so each test sets the answer first, makes the
 * sheet visible and steps until the title has arrived. One more step follows before anything is
 * measured, so that the layout has taken in the new text.
 */
using Velmora.Client.Lobby;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public sealed class NoticeScreenTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each case and awaits InitializeAsync before it and
    /// DisposeAsync after it, so the field is set when a test runs and no answer carries over to
    /// another case.
    /// </summary>
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    // 20:00 UTC is 1:30 the next morning in India.
    [InlineData(",\"lastUpdated\":\"2026-12-24T20:00:00.000Z\"", "25 Dec 2026")]
    [InlineData(",\"lastUpdated\":\"2026-12-24T08:15:00Z\"", "24 Dec 2026")]
    [InlineData("", "")] // a backend that sends no date
    [InlineData(",\"lastUpdated\":\"soon\"", "")]
    [InlineData(",\"lastUpdated\":null", "")]
    public void The_notice_shows_its_day_in_india_time_when_the_backend_gives_one(string dateKey, string shown)
    {
        NoticeManager? notice = null;
        using var h = new ClientHarness(_server.BaseUrl, (root, context) => notice = NoticeScreen.Build(root, context.Services));
        // The date key is joined on just before the closing brace, so it brings its own leading
        // comma; an empty one leaves the key out altogether.
        _server.Answer("/api/notice/", 200, "{\"_id\":\"n\",\"title\":\"Diwali bonus\",\"content\":\"Double rewards all week.\"" + dateKey + "}");
        var sheet = h.Game.Scenes.Root!.FindDeep(NoticeScreen.Name)!;
        sheet.SetVisible(true);
        Assert.True(h.StepUntil(() => notice!.TitleTxt!.Content == "Diwali bonus"), string.Join("\n", h.Log.Recent().TakeLast(5)));
        h.Host.Step();

        Assert.Equal(shown, notice!.DateTxt!.Content);
        // Without a readable date the node itself is hidden, so it does not hold an empty line
        // open in the card.
        Assert.Equal(shown.Length > 0, notice.DateTxt.Node.ActiveInHierarchy);
        // Undated cases look for "Dec 2026", which both of the shown dates contain, so a day left
        // on screen would be found.
        Assert.Equal(shown.Length > 0, h.Host.ShowsText(shown.Length > 0 ? shown : "Dec 2026"));
    }

    [Fact]
    public void A_short_notice_is_a_card_in_the_middle_of_the_screen_that_its_button_closes()
    {
        NoticeManager? notice = null;
        using var h = new ClientHarness(_server.BaseUrl, (root, context) => notice = NoticeScreen.Build(root, context.Services));
        _server.Answer("/api/notice/", 200, "{\"_id\":\"n\",\"title\":\"Welcome\",\"content\":\"Play responsibly.\",\"lastUpdated\":\"2026-12-24T08:15:00Z\"}");
        var sheet = h.Game.Scenes.Root!.FindDeep(NoticeScreen.Name)!;
        sheet.SetVisible(true);
        Assert.True(h.StepUntil(() => notice!.TitleTxt!.Content == "Welcome"));
        h.Host.Step();

        // World coordinates let the card, its children and the body be compared, though each has
        // its own parent.
        static (float Top, float Bottom) Span(Node n) =>
            (n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Y)).Y, n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Bottom)).Y);
        var body = sheet.Find("Body")!;
        var card = body.Find("NoticeCard")!;
        var done = card.Find("Done")!;
        var (cardTop, cardBottom) = Span(card);
        var (bodyTop, bodyBottom) = Span(body);
        // As tall as its text: less than half the screen for two lines, with as much room above as below.
        Assert.True(cardBottom - cardTop < (bodyBottom - bodyTop) / 2, $"card {cardTop}..{cardBottom} in {bodyTop}..{bodyBottom}");
        // The space above the card and the space below it may differ by less than 2, which leaves
        // room for rounding.
        Assert.True(Math.Abs((cardTop - bodyTop) - (bodyBottom - cardBottom)) < 2, $"card {cardTop}..{cardBottom} in {bodyTop}..{bodyBottom}");
        // Title, day, text and button follow one another inside the card.
        float Top(string name) => Span(card.Find(name)!).Top;
        Assert.True(Top("Title") < Top("Date") && Top("Date") < Top("Content") && Top("Content") < Span(done).Top);
        // Only the button's lower edge needs checking, since the order above makes it the last
        // item in the card.
        Assert.True(Span(done).Bottom <= cardBottom);

        h.Host.Tap(done);
        Assert.False(sheet.ActiveSelf);
    }
}
