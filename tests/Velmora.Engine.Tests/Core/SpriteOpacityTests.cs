/*
 * Checks that a sprite counts as opaque only when every alpha byte is 255, and that it keeps its
 * answer until MarkChanged is called.
 */
namespace Velmora.Engine.Tests.Core;

/// <summary>Whether a picture hides what lies under it.</summary>
public sealed class SpriteOpacityTests
{
    public static TheoryData<string, byte, bool> Pictures => new()
    {
        { "every pixel opaque", 255, true },
        { "one pixel a shade translucent", 254, false },
        { "one pixel clear", 0, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_opaque_only_when_every_pixel_is(string picture, byte lastAlpha, bool opaque)
    {
        var pixels = Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray();
        // The last of the 64 bytes is the alpha of the last pixel, so a scan that stopped early
        // would miss it.
        pixels[^1] = lastAlpha;
        var sprite = new Sprite(picture, 4, 4, pixels);
        Assert.Equal(opaque, sprite.IsOpaque);

        // Pixels changed in place are looked at again.
        pixels[^1] = (byte)(opaque ? 128 : 255);
        Assert.Equal(opaque, sprite.IsOpaque);
        sprite.MarkChanged();
        Assert.Equal(!opaque, sprite.IsOpaque);
    }
}
