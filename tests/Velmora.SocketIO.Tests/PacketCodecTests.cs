/*
 * Gives PacketCodec fixed inputs and compares exact results: a posted body split into packets,
 * queued frames written as one polling body, base64 decoding, and the two messages of a transport
 * upgrade. In a polling body the byte 0x1e separates packets, and a binary packet is "b" followed
 * by base64. The frame rows use a short notation that Frame turns into OutFrame values.
 */
using System.Buffers;
using System.Text;
using Velmora.SocketIO.EngineIO;

namespace Velmora.SocketIO.Tests;

/// <summary>The Engine.IO packet codec on its own, without a server: polling payloads both ways and the probe.</summary>
public sealed class PacketCodecTests
{
    /// <summary>A posted payload, then its packets as the reader hands them out ("" for an empty one).</summary>
    public static TheoryData<string, string[]> Payloads => new()
    {
        { "4hello", ["4hello"] },
        { "4hello\x1e" + "4world", ["4hello", "4world"] },
        { "4a\x1e\x1e" + "4b", ["4a", "", "4b"] },
        { "4a\x1e", ["4a", ""] },
        { "bAQID\x1e" + "3", ["bAQID", "3"] },
        { "", [""] },
    };

    /// <summary>
    /// The rows join strings after \x1e because a C# \x escape takes up to four hex digits: "\x1e4"
    /// would be the one character U+01E4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payloads))]
    public void A_posted_payload_splits_into_its_packets(string payload, string[] expected)
    {
        var reader = new PacketCodec.PayloadReader(Encoding.UTF8.GetBytes(payload));
        var packets = new List<string>();
        // Separators delimit and do not terminate: "4a" plus a trailing 0x1e gives a second, empty
        // packet, and an empty body gives one empty packet.
        while (reader.Next(out var packet))
        {
            packets.Add(Encoding.UTF8.GetString(packet));
        }
        Assert.Equal(expected, packets);
    }

    /// <summary>Frames queued for a poll, then the payload written and whether it ends the session's polling.</summary>
    public static TheoryData<string, string, bool> Frames => new()
    {
        { "T:4hello", "4hello", false },
        { "T:4a T:4b", "4a\x1e" + "4b", false },
        { "B:010203", "bAQID", false },
        { "T:2 N", "2\x1e" + "6", false },
        { "T:4bye C", "4bye\x1e" + "1", true },
        { "K", "6", true },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Queued_frames_make_one_polling_payload(string frames, string expected, bool ends)
    {
        var writer = new ArrayBufferWriter<byte>();
        var ended = false;
        // Specs are split at spaces, so the text of a frame cannot contain one.
        foreach (var frame in frames.Split(' '))
        {
            // Only the last frame's answer is kept, so a row that ends polling must have its
            // closing frame last. The separator comes from the codec, which sees the same writer
            // each time.
            ended = PacketCodec.AppendToPayload(writer, Frame(frame));
        }
        Assert.Equal(expected, Encoding.UTF8.GetString(writer.WrittenSpan));
        Assert.Equal(ends, ended);
    }

    [Theory]
    [InlineData("bAQID", true, new byte[] { 1, 2, 3 })]
    [InlineData("b", true, new byte[0])]
    [InlineData("b!!", false, null)]
    public void A_binary_packet_decodes_its_base64(string packet, bool valid, byte[]? expected)
    {
        var bytes = Encoding.UTF8.GetBytes(packet);
        Assert.True(PacketCodec.IsBinary(bytes));
        // The buffer has the upper bound of the decoded size; written tells how much of it counts.
        var into = new byte[PacketCodec.MaxDecodedLength(bytes)];
        Assert.Equal(valid, PacketCodec.TryDecodeBinary(bytes, into, out var written));
        // "b" alone is a valid empty message, while "b!!" has no expected bytes to compare.
        if (valid)
        {
            Assert.Equal(expected, into[..written]);
        }
    }

    [Theory]
    [InlineData("2probe", true, false)]
    [InlineData("5", false, true)]
    [InlineData("2", false, false)]
    [InlineData("2probe ", false, false)]
    [InlineData("55", false, false)]
    public void The_upgrade_probe_and_upgrade_are_recognised_exactly(string message, bool probe, bool upgrade)
    {
        // The whole message must match: a trailing space or a doubled "5" is refused, and a bare
        // "2" is no probe.
        var bytes = Encoding.UTF8.GetBytes(message);
        Assert.Equal(probe, PacketCodec.IsProbePing(bytes));
        Assert.Equal(upgrade, PacketCodec.IsUpgrade(bytes));
    }

    /// <summary>"T:text", "B:hex", "N" (noop), "C" (server close), "K" (client close).</summary>
    private static OutFrame Frame(string spec) => spec[0] switch
    {
        'T' => OutFrame.Shared(Encoding.UTF8.GetBytes(spec[2..]), FrameKind.Text),
        'B' => OutFrame.Shared(Convert.FromHexString(spec[2..]), FrameKind.Binary),
        'N' => new OutFrame(null, 0, FrameKind.Noop, false),
        'C' => new OutFrame(null, 0, FrameKind.Close, false),
        _ => new OutFrame(null, 0, FrameKind.ClientClose, false),
    };
}
