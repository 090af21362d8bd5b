/*
 * Checks that the sticker pictures match the chat catalogue in number and that each pair differs
 * by more than a small mean colour distance, so that two stickers cannot be mistaken for one
 * another.
 */
using Velmora.Client.Online;
using Velmora.Rules.Chat;

namespace Velmora.Client.Tests.Realtime;

public sealed class StickerArtTests
{
    [Fact]
    public void There_is_one_picture_per_catalogue_sticker_and_no_two_look_alike()
    {
        Assert.True(StickerArt.All.Count >= 8);
        Assert.Equal(ChatCatalogue.Stickers.Count, StickerArt.All.Count);
        Assert.Null(StickerArt.Get(StickerArt.All.Count));
        for (int a = 0; a < StickerArt.All.Count; a++)
            for (int b = a + 1; b < StickerArt.All.Count; b++)
                Assert.True(Difference(StickerArt.All[a].Pixels, StickerArt.All[b].Pixels) > 0.055,
                    $"{ChatCatalogue.Stickers[a].Name} and {ChatCatalogue.Stickers[b].Name} look alike: {Difference(StickerArt.All[a].Pixels, StickerArt.All[b].Pixels):F3}");
    }

    /// <summary>Mean colour difference per channel, 0 to 1.</summary>
    private static double Difference(byte[] x, byte[] y)
    {
        // The length of x sets the loop, so y must be at least as long; bytes widen to int before
        // the subtraction, so a negative difference does not wrap.
        long sum = 0;
        for (int i = 0; i < x.Length; i++) sum += Math.Abs(x[i] - y[i]);
        return sum / (255.0 * x.Length);
    }
}
