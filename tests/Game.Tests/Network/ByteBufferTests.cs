/*
 * Pins down ByteBuffer, a fixed-capacity byte store with a length and a read position, and
 * ByteBufferPool, which groups such buffers by size class. The buffer tests fill a small buffer,
 * read part of it and check length and position after each step, since a refused push or read must
 * leave both as they were. The pool tests return a buffer and ask again, telling reuse from a
 * fresh buffer by reference.
 */
using Vorn;
using Vorn.Core;
using Vorn.Framework.Network;

namespace Game.Tests.Network;

public class ByteBufferTests
{
    [Fact]
    public void CompactMovesTheUnreadBytesToTheFront()
    {
        var buffer = new ByteBuffer(16);
        buffer.PushBytes(Enumerable.Range(0, 10).Select(i => (byte)i).ToArray());
        buffer.Read(3);

        buffer.Compact();

        Assert.Equal(7, buffer.Length);
        Assert.Equal(0, buffer.Positon);
        Assert.Equal(new byte[] { 3, 4, 5, 6, 7, 8, 9 }, buffer.Read(7));
    }

    [Fact]
    public void CompactOfAFullyReadBufferClearsIt()
    {
        var buffer = new ByteBuffer(4);
        buffer.PushBytes(new byte[] { 1, 2 });
        buffer.Read(2);

        buffer.Compact();

        Assert.Equal(0, buffer.Length);
        Assert.Equal(0, buffer.Positon);
    }

    [Fact]
    public void PushesAndReadsPastTheStorageAreRefusedAndChangeNothing()
    {
        var buffer = new ByteBuffer(4);
        buffer.PushBytes(new byte[] { 1, 2, 3 });

        Assert.Throws<BufferOutOfRangeException>(() => buffer.PushBytes(new byte[] { 4, 5 }));
        Assert.Equal(3, buffer.Length);
        // The fourth byte still fits, so the refused two-byte push above took up no room.
        buffer.PushByte(4);
        Assert.Throws<BufferOutOfRangeException>(() => buffer.PushByte(5));

        buffer.Read(3);
        Assert.Throws<BufferOutOfRangeException>(() => buffer.Read(2));
        Assert.Equal(3, buffer.Positon);
        Assert.Equal(4, buffer.Read());
        Assert.Throws<BufferOutOfRangeException>(() => buffer.Read());
    }

    /// <summary>
    /// Seek moves from the current position: 2 lands on the length, where End is still false, and 1
    /// more lands at 3, past it.
    /// </summary>
    [Fact]
    public void EndIsOnlyPastTheLength()
    {
        var buffer = new ByteBuffer(4);
        buffer.PushBytes(new byte[] { 1, 2 });
        buffer.Seek(2);
        Assert.False(buffer.End());
        Assert.Equal(0, buffer.DistToEnd());
        buffer.Seek(1);
        Assert.True(buffer.End());
    }

    [Fact]
    public void ABufferMadeFromAnArrayCanBeFilledAgainAfterClear()
    {
        var buffer = new ByteBuffer(new byte[] { 9, 8, 7 });
        Assert.Equal(3, buffer.Length);
        Assert.Equal(3, buffer.Capacity);
        Assert.Equal(9, buffer.Read());

        buffer.Compact();
        Assert.Equal(new byte[] { 8, 7 }, buffer.Read(2));

        buffer.Clear();
        buffer.PushBytes(new byte[] { 1, 2, 3 });
        Assert.Equal(3, buffer.Length);
    }

    /// <summary>
    /// Sizes under 8 share the lowest class, 3, negative ones too; 8 is binary 1000 and so gives 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 3)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(15, 4)]
    [InlineData(1000, 10)]
    public void SizeClassIsTheNumberOfSignificantBits(int size, int expected)
        => Assert.Equal(expected, ByteBufferPool.GetBufferPos(size));

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(1000)]
    public void APooledBufferFitsItsRequestAndComesBackForTheSameRequest(int size)
    {
        var pool = new ByteBufferPool();
        var first = pool.GetBuffer(size);
        Assert.True(first.Capacity > size);

        // Leaves a byte in the buffer, so that the zero length seen later proves the pool cleared
        // it.
        first.PushByte(1);
        pool.ReturnBuffer(first);
        var second = pool.GetBuffer(size);

        Assert.Same(first, second);
        Assert.Equal(0, second.Length);
        // The buffer is out again at this point, so a further request must get another one.
        Assert.NotSame(second, pool.GetBuffer(size));
    }

    /// <summary>
    /// Capacity 20 covers every four-bit size (up to 15) but not every five-bit one (16 to 31), so
    /// the buffer serves 15 and is passed over for 16.
    /// </summary>
    [Fact]
    public void AReturnedBufferOnlyServesRequestsItCanHold()
    {
        var pool = new ByteBufferPool();
        var odd = new ByteBuffer(20);
        pool.ReturnBuffer(odd);

        Assert.Same(odd, pool.GetBuffer(15));
        pool.ReturnBuffer(odd);
        Assert.NotSame(odd, pool.GetBuffer(16));
        Assert.True(pool.GetBuffer(16).Capacity > 16);
    }
}
