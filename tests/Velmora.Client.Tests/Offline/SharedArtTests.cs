/*
 * Guards the art that all games in the process share: its lists must refuse writes, and a built
 * board must hold its own copy of the clip list, so that changing one board leaves the others
 * alone.
 */
using Velmora.Client.Offline;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>The offline art is one set for every game in the process, so no game may change it.</summary>
public class SharedArtTests
{
    [Fact]
    public void The_shared_lists_refuse_changes()
    {
        var art = OfflineArt.Shared;

        Assert.Equal(4, art.Pieces.Count);
        Assert.Equal(3, art.RankPictures.Count);
        Assert.NotEmpty(art.Clips);
        // A read-only list still converts to IList, so the cast compiles and runs; it is the write
        // through it that has to throw.
        Assert.Throws<NotSupportedException>(() => ((IList<Sprite>)art.Pieces)[0] = art.WhitePiece);
        Assert.Throws<NotSupportedException>(() => ((IList<Sprite>)art.RankPictures)[0] = art.WhitePiece);
        Assert.Throws<NotSupportedException>(() => ((IList<AudioClip>)art.Clips)[0] = art.Clips[1]);
    }

    [Fact]
    public void A_board_gets_its_own_copies_of_the_lists_it_may_change()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Board", root => OfflineBoardBuilder.Build(root, OfflineArt.Shared));
        host.Load("Board");

        var fx = host.Game.Scenes.Root!.GetInChildren<AudioFX>(includeInactive: true)!;
        // Compares the contents, so a separate list with the same clips passes.
        Assert.Equal(OfflineArt.Shared.Clips, fx.AudioFxClips);
        fx.AudioFxClips[0] = fx.AudioFxClips[1];
        // If the board had been given the shared list itself, the write above would have made its
        // first two entries the same object.
        Assert.NotSame(OfflineArt.Shared.Clips[1], OfflineArt.Shared.Clips[0]);
    }
}
