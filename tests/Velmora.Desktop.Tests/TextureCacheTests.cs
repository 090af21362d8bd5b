using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Sprites are uploaded once, again when their pixels change, and unloaded after a while unseen; a
/// sprite shown now and then (the search's avatars) is uploaded again each time, and none of this
/// allocates on the game's thread once the cache has seen as many sprites at a time.
/// </summary>
public sealed class TextureCacheTests
{
    private sealed class CountingUploads : ITextureUploads
    {
        private uint next;
        public int Loads, Updates, Unloads;

        public Texture2D Load(Sprite sprite)
        {
            Loads++;
            return new Texture2D { Id = ++next, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1 };
        }

        public Texture2D Update(Texture2D texture, Sprite sprite)
        {
            Updates++;
            return texture;
        }

        public void Unload(Texture2D texture) => Unloads++;
    }

    private static Sprite Picture(string name) => new(name, 2, 2, new byte[16]);

    private static void Frames(TextureCache cache, int count, Sprite? drawn = null)
    {
        for (int i = 0; i < count; i++)
        {
            if (drawn is not null) cache.Get(drawn);
            cache.EndFrame();
        }
    }

    public static TheoryData<string, int, int, int, int> Cases() => new()
    {
        // what happens, frames between two draws, then: loads, updates, unloads
        { "drawn every frame", 1, 1, 0, 0 },
        { "drawn again before it is idle", TextureCache.IdleFrames - 120, 1, 0, 0 },
        { "drawn again after it was unloaded", TextureCache.IdleFrames + 240, 2, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sprite_is_uploaded_once_while_it_is_seen(string what, int gap, int loads, int updates, int unloads)
    {
        var gpu = new CountingUploads();
        using var cache = new TextureCache(gpu);
        var sprite = Picture(what);
        cache.Get(sprite);
        Frames(cache, gap);
        cache.Get(sprite);
        Assert.Equal((loads, updates, unloads), (gpu.Loads, gpu.Updates, gpu.Unloads));
    }

    [Fact]
    public void Changed_pixels_are_uploaded_into_the_same_texture()
    {
        var gpu = new CountingUploads();
        using var cache = new TextureCache(gpu);
        var sprite = Picture("changing");
        var first = cache.Get(sprite);
        sprite.MarkChanged();
        var second = cache.Get(sprite);
        cache.Get(sprite);
        Assert.Equal((1, 1, first.Id), (gpu.Loads, gpu.Updates, second.Id));
    }

    [Fact]
    public void Sprites_shown_in_turn_are_uploaded_again_without_allocating()
    {
        var gpu = new CountingUploads();
        using var cache = new TextureCache(gpu);
        Sprite[] avatars = [Picture("avatar-1"), Picture("avatar-2"), Picture("avatar-3")];
        // One round first: the cache's table grows to the sprites it holds at a time.
        foreach (var avatar in avatars) Frames(cache, TextureCache.IdleFrames + 240, avatar);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            foreach (var avatar in avatars)
            {
                cache.Get(avatar);
                Frames(cache, TextureCache.IdleFrames + 240);
            }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(12, gpu.Loads);
        Assert.Equal(0, allocated);
    }
}
