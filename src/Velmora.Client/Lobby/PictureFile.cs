/*
 * Turns a picture file or its bytes into RGBA pixels small enough to use, and writes pictures back
 * to disk. Load checks the file and passes its bytes to Decode, which reads the header, decodes
 * and shrinks through ScaleDown. Refusals come back as a PictureLoad without pixels, built by
 * Fail, so callers test Ok before using the pixels. The encoders produce bytes that
 * WriteAtomically can store.
 */
using StbImageSharp;
using StbImageWriteSharp;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>A picture read from a file: its pixels (at most 1024 on a side), or why it was refused:
/// <see cref="Error"/> for the log, <see cref="Reason"/> for the player.</summary>
public sealed record PictureLoad(int Width, int Height, byte[]? Rgba, string? Error, CatalogueText? Reason = null)
{
    /// <summary>
    /// Fail leaves Rgba null and both sides 0, so the pixels alone tell success from refusal.
    /// </summary>
    public bool Ok => Rgba is not null;
}

/// <summary>
/// Reading, scaling and writing the profile picture. A file over 20 MB, with more pixels than
/// the decoder is allowed to hold, or that does not decode as an image is refused with a
/// reason; nothing here throws.
/// </summary>
public static class PictureFile
{
    /// <summary>
    /// Inclusive limit: a file of exactly 20,971,520 bytes is still accepted.
    /// </summary>
    public const long MaxFileBytes = 20L * 1024 * 1024;
    public const int MaxSide = 1024;
    /// <summary>Bounds the memory a decoded picture may take (about 160 MB of pixels).</summary>
    public const long MaxDecodedPixels = 40_000_000;

    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Judges the name only, ignoring case, so "A.JPG" passes; whether the content is a picture is
    /// found out in Decode.
    /// </summary>
    public static bool HasImageExtension(string path) =>
        Extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    public static PictureLoad Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail("no such file", new("profile.refusal.no_file"));
            // The length is checked before reading, so an oversized file is never brought into
            // memory.
            if (info.Length > MaxFileBytes) return Fail($"the file is larger than {MaxFileBytes / (1024 * 1024)} MB", TooLarge);
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail("the file cannot be read: " + e.Message, new("profile.refusal.unreadable"));
        }
    }

    public static PictureLoad Decode(byte[] bytes)
    {
        // Repeats the size check because Decode is public and can receive bytes that did not come
        // through Load.
        if (bytes.LongLength > MaxFileBytes) return Fail($"the file is larger than {MaxFileBytes / (1024 * 1024)} MB", TooLarge);
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                // The header gives the dimensions without decoding the pixels, so a small file
                // that declares a huge picture is refused before its pixel buffer is allocated.
                var header = ImageInfo.FromStream(probe);
                if (header is null) return Fail("not a PNG or JPEG picture", new("profile.refusal.not_a_picture"));
                var h = header.Value;
                // The product is taken as long: 50000 x 50000 is 2,500,000,000, which would
                // overflow an int and could slip under the limit.
                if (h.Width <= 0 || h.Height <= 0 || (long)h.Width * h.Height > MaxDecodedPixels)
                    return Fail($"the picture is {h.Width}x{h.Height} pixels, too large to open",
                        new("profile.refusal.too_many_pixels", ("size", $"{h.Width}x{h.Height}")));
            }
            // Asking for four components gives every picture the same layout, four bytes per
            // pixel, which ScaleDown's index arithmetic relies on.
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image?.Data is null || image.Width <= 0 || image.Height <= 0) return Fail("not a PNG or JPEG picture", new("profile.refusal.not_a_picture"));
            var (w, hgt, px) = ScaleDown(image.Width, image.Height, image.Data, MaxSide);
            return new PictureLoad(w, hgt, px, null);
        }
        catch (Exception e)
        {
            return Fail("the picture does not decode: " + e.Message, new("profile.refusal.no_decode"));
        }
    }

    /// <summary>Shrinks RGBA pixels by area averaging so that neither side exceeds <paramref name="maxSide"/>;
    /// a picture that already fits is returned unchanged.</summary>
    public static (int Width, int Height, byte[] Rgba) ScaleDown(int width, int height, byte[] rgba, int maxSide)
    {
        // Returns the caller's own array, not a copy, so later changes to one show in the other.
        if (width <= maxSide && height <= maxSide) return (width, height, rgba);
        // The smaller factor makes both sides fit and keeps the proportions: 4000x3000 gives 0.256
        // and becomes 1024x768. The clamp below keeps a very thin picture at least one pixel wide
        // or high.
        double f = Math.Min((double)maxSide / width, (double)maxSide / height);
        int nw = Math.Clamp((int)Math.Round(width * f), 1, maxSide);
        int nh = Math.Clamp((int)Math.Round(height * f), 1, maxSide);
        var result = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            // Source rows from y0 up to but not including y1 feed this output row. Neighbouring
            // blocks meet without gap or overlap: at 4000 to 1024 wide, columns 0-2 make the first
            // pixel and 3-6 the second. Each block holds at least one pixel, so n is never zero in
            // the division.
            int y0 = (int)((long)y * height / nh), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / nh));
            for (int x = 0; x < nw; x++)
            {
                int x0 = (int)((long)x * width / nw), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / nw));
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * width;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (row + sx) * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; a += rgba[i + 3];
                        n++;
                    }
                }
                int o = (y * nw + x) * 4;
                result[o] = (byte)(r / n); result[o + 1] = (byte)(g / n); result[o + 2] = (byte)(b / n); result[o + 3] = (byte)(a / n);
            }
        }
        return (nw, nh, result);
    }

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] EncodeJpeg(int width, int height, byte[] rgba, int quality = 90)
    {
        // JPEG has no alpha channel, so transparency is lost here; EncodePng keeps it.
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    /// <summary>Writes the file through a temporary file and a rename, so a failed write never
    /// leaves half a picture behind.</summary>
    public static bool WriteAtomically(string path, byte[] bytes, out string? error)
    {
        error = null;
        // The temporary file sits beside the target, so the move stays in one directory and works
        // as a rename.
        var temp = path + ".tmp";
        try
        {
            // GetFullPath gives a bare file name a directory to create; an existing directory is
            // left as it is.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            // A failed clean-up is ignored so that the caller still gets false and the first
            // error.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// Needs a picture whose Ok is true, since a refused one has no pixels.
    /// </summary>
    public static Sprite ToSprite(PictureLoad picture, string name) => new(name, picture.Width, picture.Height, picture.Rgba!);

    private static CatalogueText TooLarge => new("profile.refusal.too_large", ("megabytes", MaxFileBytes / (1024 * 1024)));

    private static PictureLoad Fail(string why, CatalogueText reason) => new(0, 0, null, why, reason);
}
