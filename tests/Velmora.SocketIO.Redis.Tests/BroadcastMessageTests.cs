/*
 * Checks the byte form in which broadcasts pass between nodes, by writing with BroadcastMessage
 * and reading back. Write and Read handle one broadcast, WriteBatch handles several, and ReadAny
 * must accept either form. The damaged inputs are mostly good buffers altered at fixed offsets, so
 * they depend on the layout: a first byte, a 16-byte node id, then four-byte little-endian
 * numbers. Each of them must raise FormatException rather than yield a partial result.
 */
using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO.Redis.Tests;

/// <summary>The form a broadcast travels in between nodes: it reads back exactly, or not at all.</summary>
public sealed class BroadcastMessageTests
{
    /// <summary>
    /// The cases cover empty lists, a single room, and a room list with a non-ASCII name, where
    /// byte and character counts differ, and an empty name.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0], 0)]
    [InlineData(new[] { "room" }, new string[0], 1)]
    [InlineData(new[] { "a", "bé", "" }, new[] { "sid-1", "muted" }, 3)]
    public void A_broadcast_reads_back_as_it_was_written(string[] rooms, string[] except, int attachments)
    {
        var node = Guid.NewGuid();
        // Attachment i holds i * 100 bytes counting up from 0, so three attachments have 0, 100
        // and 200 bytes and the empty one is covered too.
        var files = Enumerable.Range(0, attachments).Select(i => Enumerable.Range(0, i * 100).Select(x => (byte)x).ToArray()).ToArray();
        var packet = new EncodedPacket("42[\"said\",1]"u8.ToArray(), files);

        var (readNode, readPacket, target) = BroadcastMessage.Read(BroadcastMessage.Write(node, packet, new BroadcastTarget(rooms, except)));

        Assert.Equal(node, readNode);
        Assert.Equal(packet.Text, readPacket.Text);
        Assert.Equal(files, readPacket.Attachments);
        Assert.Equal(rooms, target.Rooms);
        Assert.Equal(except, target.Except);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(50)]
    public void A_batch_reads_back_as_its_broadcasts_in_order(int count)
    {
        var node = Guid.NewGuid();
        // The remainders vary what neighbours carry, so data slipping from one broadcast to the
        // next would show. Number 0 has an attachment and no exceptions, number 1 has the
        // exception "sid-1" and no attachment.
        var broadcasts = Enumerable.Range(0, count)
            .Select(i => (new EncodedPacket(System.Text.Encoding.UTF8.GetBytes($"42[\"said\",{i}]"), i % 7 == 0 ? [[(byte)i]] : []),
                          new BroadcastTarget([$"room-{i % 3}"], i % 2 == 0 ? [] : ["sid-" + i])))
            .ToList();

        var (readNode, read) = BroadcastMessage.ReadAny(BroadcastMessage.WriteBatch(node, broadcasts));

        Assert.Equal(node, readNode);
        Assert.Equal(broadcasts.Select(b => b.Item1.Text), read.Select(b => b.Packet.Text));
        Assert.Equal(broadcasts.Select(b => b.Item1.Attachments), read.Select(b => b.Packet.Attachments));
        Assert.Equal(broadcasts.Select(b => b.Item2.Rooms), read.Select(b => b.Target.Rooms));
        Assert.Equal(broadcasts.Select(b => b.Item2.Except), read.Select(b => b.Target.Except));
    }

    [Fact]
    public void A_single_broadcast_reads_back_through_the_reader_of_batches_too()
    {
        var node = Guid.NewGuid();
        var (readNode, read) = BroadcastMessage.ReadAny(BroadcastMessage.Write(node, new EncodedPacket("42[\"x\"]"u8.ToArray()), new BroadcastTarget(["r"], [])));

        Assert.Equal(node, readNode);
        Assert.Equal("42[\"x\"]"u8.ToArray(), Assert.Single(read).Packet.Text);
    }

    public static TheoryData<string, byte[]> DamagedBatches()
    {
        var one = (new EncodedPacket("42[\"x\"]"u8.ToArray()), new BroadcastTarget(["r"], []));
        var good = BroadcastMessage.WriteBatch(Guid.NewGuid(), [one, one]);
        // Offset 17 follows the first byte and the node id, so bytes 17 to 20 are the count, here
        // raised to 3 while two broadcasts follow. WriteBatch does write an empty batch; it is the
        // reader that must refuse it. In the frame case the first broadcast is good, yet the
        // second must sink the whole batch.
        return new TheoryData<string, byte[]>
        {
            { "cut short", good[..^1] },
            { "trailing byte", [.. good, 0] },
            { "count past the end", [.. good[..17], 3, 0, 0, 0, .. good[21..]] },
            { "empty batch", BroadcastMessage.WriteBatch(Guid.NewGuid(), []) },
            { "not a message frame", BroadcastMessage.WriteBatch(Guid.NewGuid(), [one, (new EncodedPacket("0{}"u8.ToArray()), new BroadcastTarget([], []))]) },
            { "unknown first byte", [2, .. good[1..]] },
        };
    }

    /// <summary>
    /// The damaged single broadcasts are run here as well, since ReadAny takes both forms and must
    /// be as strict as Read.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedBatches))]
    [MemberData(nameof(Damaged))]
    public void A_damaged_batch_or_broadcast_is_refused_whole(string what, byte[] data)
    {
        Assert.False(string.IsNullOrEmpty(what));
        Assert.Throws<FormatException>(() => BroadcastMessage.ReadAny(data));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = BroadcastMessage.Write(Guid.NewGuid(), new EncodedPacket("42[\"x\"]"u8.ToArray(), [[1, 2]]), new BroadcastTarget(["r"], ["e"]));
        // Read as little-endian signed integers, 255, 255, 255, 127 is 2147483647 and four times
        // 255 is -1. Both must end in FormatException, not in a huge allocation or a range error.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "other version", [2, .. good[1..]] },
            { "cut short", good[..^1] },
            { "trailing byte", [.. good, 0] },
            { "huge length", [.. good[..17], 255, 255, 255, 127, .. good[21..]] },
            { "negative length", [.. good[..17], 255, 255, 255, 255, .. good[21..]] },
        };
        var notMessage = BroadcastMessage.Write(Guid.NewGuid(), new EncodedPacket("0{}"u8.ToArray()), new BroadcastTarget([], []));
        data.Add("not a message frame", notMessage);
        var badUtf8 = BroadcastMessage.Write(Guid.NewGuid(), new EncodedPacket("42[]"u8.ToArray()), new BroadcastTarget(["\u00e9"], []));
        // Index 25 skips the first byte, the node id and two four-byte numbers, landing on the
        // first byte of the room name. 0xff can't occur in UTF-8, and overwriting in place keeps
        // the lengths right, so only the text is wrong.
        badUtf8[1 + 16 + 4 + 4] = 0xff;
        data.Add("room not UTF-8", badUtf8);
        return data;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_message_is_refused(string what, byte[] data)
    {
        Assert.False(string.IsNullOrEmpty(what));
        Assert.Throws<FormatException>(() => BroadcastMessage.Read(data));
    }
}
