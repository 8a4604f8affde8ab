/*
 * Checks LoopByteBuffer, a growing ring of bytes, through its capacity, its count and the bytes
 * that come back. One slot stays free, so a ring of capacity 8 holds 7 bytes, and many numbers
 * below follow from that. Several tests first write and drain 6 bytes to bring both positions near
 * the end of the storage, so that the next write wraps. The last test runs one writer and one
 * reader on separate threads.
 */
using Vorn.Core;

namespace Game.Tests.Network;

public class LoopByteBufferTests
{
    private static byte[] Seq(int from, int count) => Enumerable.Range(from, count).Select(i => (byte)i).ToArray();

    private static byte[] Drain(LoopByteBuffer ring, int count)
    {
        var dst = new byte[count];
        ring.ReadBytes(dst, count);
        return dst;
    }

    /// <summary>
    /// Capacities of 0, -5 and 4 all give 4 slots, of which 3 can be filled; the fourth byte
    /// doubles the storage.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(4)]
    public void SmallRingHoldsThreeBytesThenGrowsToEight(int capacity)
    {
        var ring = new LoopByteBuffer(capacity);
        Assert.Equal(4, ring.Capacity);

        ring.WriteBytes(Seq(1, 3), 3);
        Assert.Equal(4, ring.Capacity);
        Assert.Equal(0, ring.AviliableSize());

        ring.WriteBytes(Seq(4, 1), 1);
        Assert.Equal(8, ring.Capacity);
        Assert.Equal(Seq(1, 4), Drain(ring, 4));
    }

    [Fact]
    public void IntegersAreBigEndian()
    {
        var ring = new LoopByteBuffer(16);
        ring.WriteInt((1 << 24) + (2 << 16) + (3 << 8) + 4);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, Enumerable.Range(0, 4).Select(_ => Drain(ring, 1)[0]).ToArray());

        // 255, 254 is 0xFFFE, which reads as -2 only if the high byte comes first and the sign is
        // kept.
        ring.WriteBytes(new byte[] { 255, 254 }, 2);
        Assert.Equal(-2, ring.ReadShort());

        ring.WriteInt(-123456789);
        ring.WriteShort(short.MinValue);
        Assert.Equal(-123456789, ring.ReadInt());
        Assert.Equal(short.MinValue, ring.ReadShort());
        Assert.Equal(0, ring.Count);
    }

    [Fact]
    public void WritesWrapAroundTheEndOfTheStorage()
    {
        var ring = new LoopByteBuffer(8);
        ring.WriteBytes(Seq(0, 6), 6);
        Drain(ring, 6);

        // With both positions at 6, the five bytes take slots 6, 7, 0, 1 and 2. Five is within the
        // 7 that fit, so the capacity must stay 8.
        ring.WriteBytes(Seq(10, 5), 5);
        Assert.Equal(8, ring.Capacity);
        Assert.Equal(5, ring.Count);
        Assert.Equal(Seq(10, 5), Drain(ring, 5));
    }

    [Fact]
    public void IntegerReadsWrapAroundTheEndOfTheStorage()
    {
        var ring = new LoopByteBuffer(8);
        ring.WriteBytes(Seq(0, 6), 6);
        Drain(ring, 6);
        // The integer lies across the end, in slots 6, 7, 0 and 1.
        ring.WriteInt(0x01020304);
        Assert.Equal(0x01020304, ring.ReadInt());
    }

    [Fact]
    public void GrowingAWrappedRingKeepsTheBytesInOrder()
    {
        var ring = new LoopByteBuffer(8);
        ring.WriteBytes(Seq(0, 6), 6);
        Drain(ring, 6);
        ring.WriteBytes(Seq(10, 5), 5);

        // 5 held and 4 new make 9, over the limit of 7, so the ring grows while its content is
        // wrapped; the copy must start at the read position, not at slot 0.
        ring.WriteBytes(Seq(20, 4), 4);

        Assert.Equal(16, ring.Capacity);
        Assert.Equal(9, ring.Count);
        Assert.Equal(Seq(10, 5).Concat(Seq(20, 4)).ToArray(), Drain(ring, 9));
    }

    [Fact]
    public void ReadsPastTheHeldBytesAreRefusedAndConsumeNothing()
    {
        var ring = new LoopByteBuffer(8);
        ring.WriteBytes(Seq(1, 4), 4);

        var e = Assert.Throws<BufferOutOfRangeException>(() => Drain(ring, 5));
        Assert.Equal("SeekReadBytes has not enough bytes 5", e.Message);
        Assert.Equal(4, ring.Count);

        // Two shorts use up the four bytes, which shows that the refused read took none; the third
        // finds the ring empty.
        ring.ReadShort();
        ring.ReadShort();
        Assert.Throws<BufferOutOfRangeException>(() => ring.ReadShort());
        ring.WriteBytes(Seq(1, 3), 3);
        // An integer needs 4 bytes and 3 are held: the read must fail before it takes the first of
        // them.
        Assert.Throws<BufferOutOfRangeException>(() => ring.ReadInt());
        Assert.Equal(Seq(1, 3), Drain(ring, 3));
    }

    [Fact]
    public void ResetEmptiesTheRingAndZeroByteReadsDoNothing()
    {
        var ring = new LoopByteBuffer(8);
        ring.WriteBytes(Seq(1, 5), 5);
        ring.ReadBytes(new byte[1], 0);
        Assert.Equal(5, ring.Count);

        ring.Reset();
        Assert.Equal(0, ring.Count);
    }

    [Fact]
    public void SeeksBeyondWhatTheRingHoldsAreRefused()
    {
        var ring = new LoopByteBuffer(8);
        ring.WriteBytes(Seq(1, 3), 3);

        Assert.Throws<BufferOutOfRangeException>(() => ring.SeekRead(4));
        Assert.Throws<BufferOutOfRangeException>(() => ring.SeekRead(-1));
        // 3 of 7 usable bytes are held, leaving room for 4, so a write seek of 5 is one too many.
        Assert.Throws<BufferOutOfRangeException>(() => ring.SeekWrite(5));
        Assert.Equal(3, ring.Count);

        ring.SeekRead(2);
        Assert.Equal(new byte[] { 3 }, Drain(ring, 1));
        // The ring is empty again, so the whole usable space can be claimed; a write seek counts
        // bytes as held without storing any.
        ring.SeekWrite(7);
        Assert.Equal(7, ring.Count);
    }

    [Fact]
    public void ACappedRingRefusesToGrowPastItsCapAndKeepsItsBytes()
    {
        var ring = new LoopByteBuffer(4, 16);
        ring.WriteBytes(Seq(0, 10), 10);

        // 10 and 7 make 17, but a ring capped at 16 slots holds 15. The 5 bytes written below fill
        // it exactly.
        Assert.Throws<BufferOutOfRangeException>(() => ring.WriteBytes(Seq(0, 7), 7));
        Assert.Equal(10, ring.Count);

        ring.WriteBytes(Seq(10, 5), 5);
        Assert.Equal(16, ring.Capacity);
        Assert.Equal(Seq(0, 15), Drain(ring, 15));
    }

    [Fact]
    public void OneWriterAndOneReaderOnTwoThreadsSeeTheStreamInOrder()
    {
        const int total = 200_000;
        var ring = new LoopByteBuffer(16);
        var writer = new Thread(() =>
        {
            // A chunk of 37 exceeds the 15 bytes the ring can hold at first, so the first write
            // already has to grow it.
            var chunk = new byte[37];
            for (int sent = 0; sent < total;)
            {
                int n = Math.Min(chunk.Length, total - sent);
                // Each byte is the low 8 bits of its place in the stream, so the reader can check
                // order without shared data: byte 256 is 0 again.
                for (int i = 0; i < n; i++) chunk[i] = (byte)(sent + i);
                ring.WriteBytes(chunk, n);
                sent += n;
            }
        }) { IsBackground = true };
        writer.Start();

        var deadline = DateTime.UtcNow.AddSeconds(20);
        var one = new byte[1];
        for (int received = 0; received < total;)
        {
            // A lost byte would leave the reader waiting on an empty ring, so the wait is bounded.
            Assert.True(DateTime.UtcNow < deadline, "reader timed out");
            // Reading from an empty ring throws, so the reader polls the count first.
            if (ring.Count == 0) { Thread.Yield(); continue; }
            ring.ReadBytes(one, 1);
            Assert.Equal((byte)received, one[0]);
            received++;
        }
        Assert.True(writer.Join(TimeSpan.FromSeconds(5)));
    }
}
