/*
 * Plays the end of an online match and taps the result panel's dice line, which opens a popup that
 * checks the throws. The test feeds a MatchEvents by hand with a setup, two seen dice and a win,
 * while the backend may or may not serve the full record. With the record, the popup checks its
 * throws and names the first bad one; without it, the popup falls back on the dice seen during
 * play. The scene must show the result before the dice line can be tapped.
 */
using Velmora.Client.Texts;
using Velmora.Client.Backend;
using Velmora.Client.History;
using Velmora.Client.Online;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.History;

/// <summary>The result panel's dice line opens the full check of the match just played.</summary>
public sealed class ResultDiceCheckTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// {0} is filled with the record's number of throws. The fetch-failure row has no placeholder
    /// and says 2, the number of dice the client saw itself.
    /// </summary>
    [Theory]
    // the record as the server sends it (null: it cannot be fetched), the line the check shows
    [InlineData(true, false, "All {0} throws match the seed committed before the match")]
    [InlineData(true, true, "Throw 38 (Name ")]
    [InlineData(false, false, "All 2 throws match the seed committed before the match")]
    public void Tapping_the_dice_line_checks_every_throw_of_the_match_just_played(bool served, bool tampered, string expected)
    {
        var record = RecordedMatch.Make(out _);
        if (tampered)
        {
            // Alters the 38th throw. The two dice marked as seen further down come from the start
            // of the match and keep their true values, so a mismatch can only come from the
            // fetched record.
            var t = record.Moves.Where(m => m.Type == RecordMove.Throw).ElementAt(37);
            t.DiceValue = t.DiceValue % 6 + 1;
        }
        if (served) _backend.Answer("/api/matches/m-recorded", 200, "{\"success\":true,\"match\":" + JsonMapper.ToJson(record) + "}");
        var ids = record.Players.Select(p => p.PlayerId).ToArray();
        // The names here are the bare ids, while the record holds "Name " plus the id. The
        // expected "Throw 38 (Name " therefore also shows that the record's names are used.
        var setup = new MatchSetup
        {
            PlayerIds = ids, Names = ids, ProfileIndices = [0, 1, 2, 3], LocalPlayerId = "bilal", CurrentPlayerId = "bilal",
            MatchId = "m-recorded", DiceCommitment = record.DiceCommitment,
        };
        var events = new MatchEvents(setup);
        using var client = new ClientHarness(_backend.BaseUrl, (root, context) =>
        {
            // The game scene is built with the events object that the test keeps, so whatever is
            // raised on it later reaches this board.
            GameScene.Build(root, events, new ReplaySender(() => { }), context.Texts);
            DiceCheckPopup.Attach(root, context.Services);
        });
        client.Session.PlayerId = "bilal";
        var throws = record.Moves.Where(m => m.Type == RecordMove.Throw).Take(2).ToList();
        // Keyed by the die's index in the match, which the check needs to derive the same die from
        // the seeds.
        foreach (var t in throws) events.SeenDice[t.DieIndex] = t.DiceValue;
        // The win reveals the dice seed and the client seeds. Together with the commitment from
        // the setup they are enough to check the seen dice without the record.
        events.PlayerWon("asha", 0, record.DiceSeed, record.ClientSeeds);
        // The result does not show at once, so frames are stepped until the panel exists and is
        // shown; the pattern also covers a board or panel that is still null.
        Assert.True(client.StepUntil(() => ClientObjects.InScene<OnlineGame>(client.Game)?.Result is { IsShown: true }), "the result");
        var board = ClientObjects.InScene<OnlineGame>(client.Game)!;
        client.Host.Tap(board.Result!.DiceLine.Node);
        var popup = ClientObjects.InScene<DiceCheckPopup>(client.Game)!;
        Assert.True(popup.IsShown);
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, record.Throws);
        // Compares the start only, since the mismatch line goes on with the player's name and
        // more. The failure message is built after the stepping, so it holds the last text shown.
        Assert.True(client.StepUntil(() => popup.Line.Content.StartsWith(text, StringComparison.Ordinal)), "shown: " + popup.Line.Content);
    }
}
