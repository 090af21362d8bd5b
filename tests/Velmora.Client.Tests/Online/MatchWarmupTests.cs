using Velmora.Client.Online;

namespace Velmora.Client.Tests.Online;

/// <summary>What the search readies for the match scene, off the game's thread.</summary>
public class MatchWarmupTests
{
    [Fact]
    public async Task After_the_warm_up_the_scene_finds_its_large_pictures_painted()
    {
        var t = new MatchTable(start: false);
        var painter = t.Host.Game.Painter;
        Assert.False(painter.Holds("online board"));
        await MatchWarmup.Start(painter).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(painter.Holds("online board"));
        Assert.True(painter.Holds("shared-die-face-6"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Load(GameScene.Name);
        long built = GC.GetAllocatedBytesForCurrentThread() - before;
        // The board alone is over 20 MB of painting.
        Assert.InRange(built, 0, 16_000_000);
        Assert.NotNull(t.Board);
    }

    [Fact]
    public async Task The_warm_up_queues_the_pictures_the_opening_draws_for_upload_the_board_first()
    {
        var t = new MatchTable(start: false);
        var game = t.Host.Game;
        await MatchWarmup.Start(game.Painter, game.Uploads).WaitAsync(TimeSpan.FromSeconds(60));
        var queued = new List<Velmora.Engine.Rendering.Sprite>();
        while (game.Uploads.TryTake(out var sprite)) queued.Add(sprite);
        Assert.Same(GameScene.BoardPicture(game.Painter), queued[0]);
        Assert.Contains(Velmora.Client.Shared.Dice.DieArt.Create(game.Painter).Faces[5], queued);
        Assert.Equal(queued.Count, queued.Distinct().Count());
        // Without a queue nothing is queued (tests and callers that upload nothing ahead).
        await MatchWarmup.Start(game.Painter).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, game.Uploads.Count);
    }
}
