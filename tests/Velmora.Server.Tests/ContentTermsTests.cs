/*
 * Runs a server whose time moves only when a test advances it and whose private rooms cost 20, so
 * that timestamps and the stake can be compared exactly.
 */
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests;

/// <summary>A server on a manual clock whose private rooms are played for a stake.</summary>
public sealed class StakedRoomServer : TestServer
{
    /// <summary>
    /// The initializer runs before the base constructor, so the clock exists even if Configure is
    /// called from there.
    /// </summary>
    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 14, 30, 0, TimeSpan.Zero));

    protected override void Configure(ServerOptions options)
    {
        options.Clock = Clock;
        options.Realtime.PrivateRoomStake = 20;
    }
}

public sealed class ContentTermsTests(StakedRoomServer server) : IClassFixture<StakedRoomServer>
{
    [Fact]
    public async Task The_notice_says_when_it_was_last_set()
    {
        var seeded = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/notice/"));
        // The seeded notice carries the clock's starting time, so this must be read before the
        // clock is advanced.
        Assert.Equal("2026-12-24T14:30:00.000Z", (string)seeded["lastUpdated"]!);

        // 24 December 14:30 plus two days and five minutes gives 26 December 14:35, the time
        // expected below.
        server.Clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromMinutes(5));
        server.Host.Admin.SetNotice("Holi bonus", "Double rewards this week.");
        var changed = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/notice/"));
        Assert.Equal(("Holi bonus", "2026-12-26T14:35:00.000Z"), ((string)changed["title"]!, (string)changed["lastUpdated"]!));
    }

    [Fact]
    public async Task The_table_list_names_the_stake_of_a_private_room()
    {
        var tables = await TestServer.Json(await server.Send(HttpMethod.Get, "/api/admin/tableData"));
        Assert.Equal(20m, (decimal)tables["privateRoomStake"]!);
    }
}
