using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Uploads a glyph atlas (grey and alpha, the grey always white) as a single coverage channel
/// that the GPU reads back as white with that coverage as alpha: the same pixels the two-channel
/// texture gives, in half its memory (the atlas is one of the largest textures the game keeps).
/// Where the channel mapping cannot be set, the atlas is uploaded as it is.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    public static Texture2D Load(RlImage atlas)
    {
        if (atlas.Data == null || atlas.Width <= 0 || atlas.Height <= 0) return default;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || !CanMapChannels())
            return Raylib.LoadTextureFromImage(atlas);
        var setParameter = TexParameter();
        if (setParameter == null) return Raylib.LoadTextureFromImage(atlas);
        int count = atlas.Width * atlas.Height;
        var source = (byte*)atlas.Data;
        var coverage = (byte*)NativeMemory.Alloc((nuint)count);
        try
        {
            for (int i = 0; i < count; i++) coverage[i] = source[2 * i + 1];
            uint id = Rlgl.LoadTexture(coverage, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return Raylib.LoadTextureFromImage(atlas);
            Rlgl.EnableTexture(id);
            setParameter(Texture2D, SwizzleR, One);
            setParameter(Texture2D, SwizzleG, One);
            setParameter(Texture2D, SwizzleB, One);
            setParameter(Texture2D, SwizzleA, Red);
            Rlgl.DisableTexture();
            return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            NativeMemory.Free(coverage);
        }
    }

    /// <summary>An empty atlas page to fill glyph by glyph: one coverage channel read back as
    /// white with that coverage as alpha where the channel mapping can be set (then
    /// <paramref name="twoChannels"/> is false), else grey and alpha, the grey always white.</summary>
    public static Texture2D LoadBlank(int width, int height, out bool twoChannels)
    {
        var setParameter = CanMapChannels() ? TexParameter() : null;
        twoChannels = setParameter == null;
        int bytes = width * height * (twoChannels ? 2 : 1);
        var blank = (byte*)NativeMemory.AllocZeroed((nuint)bytes);
        try
        {
            if (twoChannels)
                for (int i = 0; i < width * height; i++) blank[2 * i] = 255;
            var format = twoChannels ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedGrayscale;
            uint id = Rlgl.LoadTexture(blank, width, height, format, 1);
            if (id == 0) return default;
            if (!twoChannels)
            {
                Rlgl.EnableTexture(id);
                setParameter(Texture2D, SwizzleR, One);
                setParameter(Texture2D, SwizzleG, One);
                setParameter(Texture2D, SwizzleB, One);
                setParameter(Texture2D, SwizzleA, Red);
                Rlgl.DisableTexture();
            }
            return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        }
        finally
        {
            NativeMemory.Free(blank);
        }
    }

    /// <summary>Channel mapping is part of desktop OpenGL from 3.3.</summary>
    private static bool CanMapChannels() => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>glTexParameteri of the system's OpenGL library, which every desktop one exports
    /// (it is as old as textures); null when it is not found.</summary>
    private static delegate* unmanaged<int, int, int, void> TexParameter()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var function))
                return (delegate* unmanaged<int, int, int, void>)function;
        return null;
    }
}
