/*
 * Builds streams of length-prefixed frames, feeds them to a FrameReceiver in pieces, and compares
 * what has arrived after each piece with what the cut position allows. Build makes the stream and
 * the expected bodies, EdgePoints limits the cuts for large streams, and Feed does one run with a
 * fresh receiver. Two further tests fix the empty body and the independence of messages that came
 * in one read.
 */
using System.Buffers.Binary;
using Kiln.Shell.Net;

namespace Kiln.Shell.Tests.Net;

/// <summary>Cutting the byte stream into frames, wherever the reads split it.</summary>
public sealed class FrameReceiverTests
{
    /// <summary>
    /// Body lengths, one array per stream. They mix empty bodies with 65535, the largest length a
    /// two-byte header can hold.
    /// </summary>
    public static TheoryData<int[]> FrameSets => new()
    {
        new[] { 0, 0 },
        new[] { 1, 0 },
        new[] { 0, 1 },
        new[] { 5, 3 },
        new[] { 65535, 1 },
        new[] { 0, 65535 },
        new[] { 3, 0, 2 },
        new[] { 0, 0, 0 },
        new[] { 1, 65535, 0 },
    };

    private static (byte[] Stream, List<byte[]> Bodies) Build(int[] lengths)
    {
        var bodies = new List<byte[]>();
        var stream = new List<byte>();
        for (int i = 0; i < lengths.Length; i++)
        {
            // The bytes depend on the position and on the frame, so a shifted or swapped body
            // shows: byte 1 is 7 in the first frame and 38 in the second.
            var body = Enumerable.Range(0, lengths[i]).Select(j => (byte)(j * 7 + i * 31)).ToArray();
            var header = new byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(header, (ushort)body.Length);
            stream.AddRange(header);
            stream.AddRange(body);
            bodies.Add(body);
        }

        return (stream.ToArray(), bodies);
    }

    /// <summary>Feeds the stream in pieces cut at <paramref name="cuts"/>; after each read, exactly the frames that are whole have arrived.</summary>
    private static void Feed(byte[] stream, List<byte[]> bodies, params int[] cuts)
    {
        var r = new FrameReceiver();
        var got = new List<ByteBuffer>();
        int from = 0;
        // The stream's end is added as a last cut, so each run delivers the whole stream.
        foreach (var cut in cuts.Append(stream.Length))
        {
            r.Receive(stream.AsSpan(from, cut - from), got);
            from = cut;
            // Counts the frames that end at or before the cut. For bodies of 5 and 3 cut at 8, the
            // first frame ends at 7, so one message is due and one byte is pending.
            int whole = 0, end = 0;
            while (whole < bodies.Count && end + 2 + bodies[whole].Length <= cut) end += 2 + bodies[whole++].Length;
            Assert.Equal(whole, got.Count);
            Assert.Equal(cut - end, r.Pending);
        }

        Assert.Equal(bodies.Count, got.Count);
        // Bodies are compared only after the last read, so a message overwritten by a later read
        // would be found.
        for (int i = 0; i < bodies.Count; i++) Assert.Equal(bodies[i], got[i].ToBytes());
    }

    [Theory]
    [MemberData(nameof(FrameSets))]
    public void Every_split_point_delivers_each_frame_once_after_its_last_byte(int[] lengths)
    {
        var (stream, bodies) = Build(lengths);

        // Small streams: every cut point. Large ones: every point within 3 bytes of a frame edge or a header's middle.
        var points = stream.Length < 64 ? Enumerable.Range(0, stream.Length + 1).ToList() : EdgePoints(lengths, stream.Length);
        foreach (var a in points)
        {
            Feed(stream, bodies, a);
            // The second cut may not lie before the first, since Feed only moves forward; equal
            // cuts make an empty read.
            foreach (var b in points.Where(b => b >= a)) Feed(stream, bodies, a, b);
        }
    }

    private static List<int> EdgePoints(int[] lengths, int total)
    {
        // Each edge is the end of one frame and the start of the next: bodies of 1, 65535 and 0
        // give 0, 3, 65540 and 65542.
        var edges = new List<int> { 0 };
        foreach (var n in lengths) edges.Add(edges[^1] + 2 + n);
        // Seven points from three before to three after each edge include the middle of the
        // header, at edge + 1. Points outside the stream are dropped and overlaps merged.
        return edges.SelectMany(e => Enumerable.Range(e - 3, 7)).Where(p => p >= 0 && p <= total).Distinct().Order().ToList();
    }

    [Fact]
    public void An_empty_body_at_the_end_of_a_read_is_delivered_with_its_two_bytes()
    {
        var r = new FrameReceiver();
        var got = new List<ByteBuffer>();
        r.Receive(new byte[] { 0, 0 }, got);
        Assert.Single(got);
        Assert.Empty(got[0].ToBytes());
        Assert.Equal(0, r.Pending);
    }

    [Fact]
    public void Messages_of_one_read_share_an_array_but_a_write_to_one_leaves_the_others_alone()
    {
        var r = new FrameReceiver();
        var got = new List<ByteBuffer>();
        r.Receive(new byte[] { 0, 1, 7, 0, 1, 8 }, got);
        // The write lands just after the 7, where the next frame's bytes would lie if the message
        // could grow into the shared array.
        got[0].WriteByte(99);
        Assert.Equal(new byte[] { 7, 99 }, got[0].ToBytes());
        Assert.Equal(8, got[1].ReadByte());
        // The message ends with its own body, even if the array behind it is longer.
        Assert.Throws<InvalidDataException>(() => got[1].ReadByte());
    }
}
