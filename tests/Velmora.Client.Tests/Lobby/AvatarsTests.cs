/*
 * Checks that the set holds twelve avatars with distinct pixels, that repeated lookups return the
 * same instance, and that indexes just outside 0 to 11 give the shared unknown picture.
 */
using Velmora.Client.Shared;

namespace Velmora.Client.Tests.Lobby;

public class AvatarsTests
{
    [Fact]
    public void Twelve_distinct_avatars_are_drawn_and_kept()
    {
        var pictures = Enumerable.Range(0, Avatars.Count).Select(Avatars.Get).ToList();
        Assert.Equal(12, pictures.Count);
        Assert.Same(pictures[3], Avatars.Get(3));
        // Hashing the pixels compares content: two separate objects with the same drawing would
        // share one digest.
        var digests = pictures.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Pixels))).ToHashSet();
        Assert.Equal(12, digests.Count);
        Assert.All(pictures, p => Assert.Equal(Avatars.PixelSize, p.Width));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void An_index_outside_the_set_gives_the_unknown_picture(int index)
    {
        Assert.False(Avatars.IsValid(index));
        Assert.Same(Avatars.Unknown, Avatars.Get(index));
    }
}
