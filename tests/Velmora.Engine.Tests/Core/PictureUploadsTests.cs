/*
 * Checks that the upload queue holds a waiting picture only once, hands pictures out in the order
 * they were first added, and loses none when several threads add at the same time. Drain empties a
 * queue through TryTake and returns the names to compare.
 */
namespace Velmora.Engine.Tests.Core;

/// <summary>Pictures queued for upload ahead of a screen: each once, in the order they were added.</summary>
public class PictureUploadsTests
{
    private static Sprite Picture(string name) => new(name, 1, 1, new byte[4]);

    private static List<string> Drain(PictureUploads uploads)
    {
        var taken = new List<string>();
        while (uploads.TryTake(out var sprite)) taken.Add(sprite.Name);
        return taken;
    }

    [Fact]
    public void A_picture_added_again_while_it_waits_is_taken_once_and_can_be_added_after_it_was_taken()
    {
        var uploads = new PictureUploads();
        Sprite board = Picture("board"), die = Picture("die"), pawn = Picture("pawn");
        foreach (var sprite in (Sprite[])[board, die, board, pawn, die]) uploads.Add(sprite);
        Assert.Equal(3, uploads.Count);
        Assert.Equal(["board", "die", "pawn"], Drain(uploads));
        uploads.Add(die);
        Assert.Equal(["die"], Drain(uploads));
        Assert.False(uploads.TryTake(out _));
    }

    [Fact]
    public void Pictures_added_from_other_threads_all_arrive()
    {
        var uploads = new PictureUploads();
        var pictures = Enumerable.Range(0, 400).Select(i => Picture("p" + i)).ToArray();
        Parallel.ForEach(pictures, uploads.Add);
        // Parallel.ForEach adds in no fixed order, so both sides are sorted before they are
        // compared; a lost or doubled name would still show.
        Assert.Equal(pictures.Select(p => p.Name).Order(), Drain(uploads).Order());
    }
}
