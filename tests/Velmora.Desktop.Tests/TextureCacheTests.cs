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

    public static TheoryData<string, long, int, bool[]> NewPictureCases() => new()
    {
        // what, budget in stopwatch ticks, pictures already uploaded, then each call's answer until done
        { "no time left: one picture a call", 0, 0, [false, false, true] },
        { "time enough: all at once", long.MaxValue, 0, [true] },
        { "some uploaded before: only the rest", 0, 2, [true] },
        { "all uploaded before: nothing to do", 0, 3, [true] },
    };

    [Theory]
    [MemberData(nameof(NewPictureCases))]
    public void New_pictures_are_uploaded_within_the_frames_budget(string what, long budget, int uploadedBefore, bool[] answers)
    {
        var gpu = new CountingUploads();
        using var cache = new TextureCache(gpu);
        var list = new DrawList();
        Sprite[] pictures = [Picture(what + " 1"), Picture(what + " 2"), Picture(what + " 3")];
        foreach (var picture in pictures) list.AddSprite(System.Numerics.Matrix3x2.Identity, new Rect(0, 0, 2, 2), picture, Velmora.Engine.Core.Color.White);
        list.AddSprite(System.Numerics.Matrix3x2.Identity, new Rect(0, 0, 2, 2), null, Velmora.Engine.Core.Color.White);
        for (int i = 0; i < uploadedBefore; i++) cache.Get(pictures[i]);
        var said = new List<bool>();
        int loadsBefore = gpu.Loads;
        while (said.Count < 5 && (said.Count == 0 || !said[^1])) said.Add(cache.UploadNew(list.Commands, budget));
        Assert.Equal(answers, said);
        Assert.Equal(pictures.Length - uploadedBefore, gpu.Loads - loadsBefore);
    }
}
