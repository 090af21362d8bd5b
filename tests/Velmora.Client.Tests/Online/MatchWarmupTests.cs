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
}
