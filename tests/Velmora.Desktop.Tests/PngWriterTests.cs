/*
 * Proves the PNG encoder by a round trip through a small reader written for these tests. Picture
 * makes RGBA bytes, PngWriter encodes them, and Decode walks the chunks, checks each CRC against
 * BitwiseCrc, inflates the joined image data and undoes the row filters. The rebuilt rows, top row
 * first, are then compared with the source. Decode fails on a header or filter it does not expect,
 * so a change to the writer's format needs a change here too.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>The screenshot encoder: what it writes reads back, chunk checksums and all, as the
/// pixels it was given, in the right row order.</summary>
public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(17, 5, false)]
    [InlineData(540, 96, true)] // a third of it noise: more than one IDAT chunk
    public void A_written_picture_reads_back_as_the_same_pixels(int width, int height, bool bottomUp)
    {
        var pixels = Picture(width, height);
        var stream = new MemoryStream();
        PngWriter.Write(stream, pixels, width, height, bottomUp);

        var (w, h, rgba, chunks) = Decode(stream.ToArray());
        Assert.Equal((width, height), (w, h));
        // 540 x 96 is 51,840 pixels, which must take at least two chunks; the smaller pictures
        // need just one.
        Assert.True(chunks >= (width * height > 50_000 ? 2 : 1), $"{chunks} IDAT chunks");
        int stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            // PNG stores the top row first. With bottomUp the source starts at the bottom, so for
            // height 2 decoded row 0 must equal source row 1.
            int source = bottomUp ? height - 1 - y : y;
            Assert.True(pixels.AsSpan(source * stride, stride).SequenceEqual(rgba.AsSpan(y * stride, stride)), $"row {y} differs");
        }
    }

    [Fact]
    public void Too_few_pixels_for_the_size_are_refused()
    {
        // A 3 x 2 picture needs 24 bytes and gets 20.
        var ex = Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), new byte[4 * 5], 3, 2, false));
        Assert.Contains("do not fill", ex.Message);
    }

    /// <summary>Gradients, flat runs and noise, so that every filter is the best one somewhere.</summary>
    private static byte[] Picture(int width, int height)
    {
        // The fixed seed gives the same noise on each run. Noise hardly compresses, which is what
        // pushes the largest picture past one chunk.
        var random = new Random(22);
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            // Bands are two rows high, in a cycle of three: rows 0 and 1 gradient, 2 and 3 flat, 4
            // and 5 noise. Five rows are enough to meet all three.
            switch ((y / 2) % 3)
            {
                case 0: px[i] = (byte)x; px[i + 1] = (byte)(y * 3); px[i + 2] = 40; px[i + 3] = 255; break;
                case 1: px[i] = px[i + 1] = px[i + 2] = 90; px[i + 3] = (byte)(x % 7 == 0 ? 0 : 255); break;
                default: random.NextBytes(px.AsSpan(i, 4)); break;
            }
        }
        return px;
    }

    /// <summary>CRC-32 computed bit by bit (reflected polynomial 0xEDB88320), the slow reference the table-driven one must match.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        // CRC-32 starts from all ones and inverts the result at the end; leaving out either step
        // would give a different checksum.
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A reader for what the writer makes (8-bit RGBA, not interlaced), checking every chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Rgba, int DataChunks) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8, width = 0, height = 0;
        var compressed = new MemoryStream();
        var types = new List<string>();
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the chunk's type and data but not its length, hence the start at
            // +4 and the span of 4 + length.
            Assert.Equal(BitwiseCrc(png.AsSpan(at + 4, 4 + length)), crc);
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // 8 bits per sample, colour type 6 (RGBA), standard compression and filtering, no
                // interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..13].ToArray());
            }
            else if (type == "IDAT") compressed.Write(data);
            // 12 is the length, type and CRC fields, four bytes each, around the data.
            at += 12 + length;
        }
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);
        // The IDAT chunks together form one zlib stream, so they are joined before inflating, and
        // the stream is rewound because writing left it at its end.
        compressed.Position = 0;
        var raw = new MemoryStream();
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress)) inflate.CopyTo(raw);
        var filtered = raw.ToArray();
        int stride = width * 4;
        // Each row has one filter byte before its pixels: for 3 x 2 that is (12 + 1) x 2 = 26
        // bytes.
        Assert.Equal((stride + 1) * height, filtered.Length);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = filtered[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Left is the same channel of the previous pixel, four bytes back, and a neighbour
                // outside the picture counts as 0. Both neighbours are read from rebuilt bytes, so
                // rows and columns must be handled in order.
                int left = x >= 4 ? rgba[y * stride + x - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + x] : 0;
                int value = filtered[y * (stride + 1) + 1 + x];
                // The byte cast wraps at 256, as the filters require: 250 + 10 gives 4.
                rgba[y * stride + x] = filter switch
                {
                    0 => (byte)value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    _ => throw new InvalidDataException($"filter {filter} is not one the writer uses"),
                };
            }
        }
        return (width, height, rgba, types.Count(t => t == "IDAT"));
    }
}
