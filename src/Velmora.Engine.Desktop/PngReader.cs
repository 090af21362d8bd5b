/*
 * Decodes a picture file held wholly in memory, in three passes. The chunk walk checks the header
 * and gathers the compressed pieces into one stream, that stream is inflated into filtered rows,
 * and the filters are then undone row by row. Three-channel rows are finally widened to four bytes
 * a pixel. No state is kept between calls, and content the code rejects ends in an exception, not
 * a partial picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Engine.Desktop;

/// <summary>Reads 8-bit RGB and RGBA PNG pictures (not interlaced), as the game writes them, into
/// RGBA pixels, top row first.</summary>
public static class PngReader
{
    public static (byte[] Rgba, int Width, int Height) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException($"{path} is not a PNG picture");
        using var packed = new MemoryStream();
        var (width, height, channels) = ReadChunks(path, data, packed);
        // Sizes still at zero mean that the chunk walk met no IHDR.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path}: no picture header");
        int stride = width * channels;
        // Each row is preceded by its filter byte: a 2 by 2 RGB picture has a stride of 6 and
        // inflates to 14 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, so without this the inflater would find nothing to
        // read.
        packed.Position = 0;
        using (var inflate = new ZLibStream(packed, CompressionMode.Decompress))
            inflate.ReadExactly(raw);
        var rows = Unfilter(path, raw, stride, height, channels);
        if (channels == 4) return (rows, width, height);
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3];
            rgba[p * 4 + 1] = rows[p * 3 + 1];
            rgba[p * 4 + 2] = rows[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return (rgba, width, height);
    }

    /// <summary>The picture header's size and channels; the compressed pixel data goes to <paramref name="packed"/>.</summary>
    private static (int Width, int Height, int Channels) ReadChunks(string path, byte[] data, MemoryStream packed)
    {
        int width = 0, height = 0, channels = 0;
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            if (length < 0 || at + 12 + length > data.Length) throw new InvalidDataException($"{path}: a cut-off {type} chunk");
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0 || body[9] is not (2 or 6)) throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA, not interlaced");
                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") packed.Write(body);
            else if (type == "IEND") break;
            // The 12 bytes are the length, type and checksum around the body, so an empty chunk
            // still moves the walk on.
            at += 12 + length;
        }
        return (width, height, channels);
    }

    /// <summary>The pixel rows, each row's filter undone.</summary>
    private static byte[] Unfilter(string path, byte[] raw, int stride, int height, int channels)
    {
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // Filters refer to decoded bytes, so this looks into the output rows, which must be
            // filled from top to bottom.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                int left = i >= channels ? row[i - channels] : 0;
                int above = y > 0 ? up[i] : 0;
                int corner = y > 0 && i >= channels ? up[i - channels] : 0;
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
                row[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => above,
                    3 => (left + above) / 2,
                    4 => Paeth(left, above, corner),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                });
            }
        }
        return rows;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
