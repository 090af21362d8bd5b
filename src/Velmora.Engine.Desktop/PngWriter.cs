using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG, one row at a time straight into the output, so saving a
/// picture needs no second copy of it. Each row is stored with whichever of the None, Sub and
/// Up filters leaves the smallest values to compress.
/// </summary>
internal static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const byte FilterNone = 0, FilterSub = 1, FilterUp = 2;

    /// <param name="rgba">width x height pixels, four bytes each, rows without gaps.</param>
    /// <param name="bottomUp">the first row in <paramref name="rgba"/> is the picture's last (as
    /// OpenGL reads textures back).</param>
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the picture is empty");
        int stride = checked(width * 4);
        if (rgba.Length < (long)stride * height) throw new ArgumentException("the pixels do not fill the picture", nameof(rgba));

        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filtering, not interlaced
        WriteChunk(output, "IHDR"u8, header);

        var row = new byte[1 + stride];
        var best = new byte[1 + stride];
        using (var chunks = new ChunkStream(output))
        using (var deflate = new ZLibStream(chunks, CompressionLevel.Optimal, leaveOpen: true))
        {
            ReadOnlySpan<byte> previous = default;
            for (int y = 0; y < height; y++)
            {
                var line = rgba.Slice((bottomUp ? height - 1 - y : y) * stride, stride);
                Filter(line, previous, 4, row, best);
                deflate.Write(best);
                previous = line;
            }
        }
        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>Puts into <paramref name="best"/> the filtered row (filter byte first) with the
    /// smallest sum of byte magnitudes; <paramref name="scratch"/> is a buffer of the same size.</summary>
    private static void Filter(ReadOnlySpan<byte> line, ReadOnlySpan<byte> previous, int bpp, byte[] scratch, byte[] best)
    {
        long Score(ReadOnlySpan<byte> filtered)
        {
            long sum = 0;
            foreach (var b in filtered) sum += b < 128 ? b : 256 - b;
            return sum;
        }

        best[0] = FilterNone;
        line.CopyTo(best.AsSpan(1));
        long bestScore = Score(line);

        scratch[0] = FilterSub;
        for (int x = 0; x < line.Length; x++) scratch[1 + x] = (byte)(line[x] - (x >= bpp ? line[x - bpp] : 0));
        long score = Score(scratch.AsSpan(1));
        if (score < bestScore)
        {
            bestScore = score;
            scratch.CopyTo(best, 0);
        }

        if (previous.IsEmpty) return; // Up on the first row is None
        scratch[0] = FilterUp;
        for (int x = 0; x < line.Length; x++) scratch[1 + x] = (byte)(line[x] - previous[x]);
        if (Score(scratch.AsSpan(1)) < bestScore) scratch.CopyTo(best, 0);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        uint crc = Crc32.Append(Crc32.Append(Crc32.Start, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.Finish(crc));
        output.Write(number);
    }

    /// <summary>Cuts the compressed stream into IDAT chunks of at most 64 KiB.</summary>
    private sealed class ChunkStream(Stream output) : Stream
    {
        private readonly byte[] _buffer = new byte[64 * 1024];
        private int _used;

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (!data.IsEmpty)
            {
                int n = Math.Min(data.Length, _buffer.Length - _used);
                data[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                data = data[n..];
                if (_used == _buffer.Length) Flush();
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush()
        {
            if (_used == 0) return;
            WriteChunk(output, "IDAT"u8, _buffer.AsSpan(0, _used));
            _used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
