namespace Vorn.Framework.Network
{
    /// <summary>
    /// Pools <see cref="Vorn.ByteBuffer"/>s by power-of-two size class. Stack c holds buffers of at least 2^c bytes,
    /// and a request whose size class is c is served from stack c, so a buffer goes back to the very stack it came from.
    /// Not thread-safe.
    /// </summary>
    public class ByteBufferPool
    {
        public const int minSize = 3;
        private const int k_MaxSizeClass = 30;

        private readonly List<Stack<ByteBuffer>> _byteBufferCache = new List<Stack<ByteBuffer>>();

        /// <summary>The number of significant bits of the size, at least <see cref="minSize"/>: 2^class is always more than the size.</summary>
        public static int GetBufferPos(int bufferSize)
        {
            if (bufferSize <= 0)
                return minSize;
            int bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)bufferSize);
            return Math.Max(bits, minSize);
        }

        public ByteBuffer GetBuffer(int bufferSize)
        {
            int pos = GetBufferPos(bufferSize);
            if (pos > k_MaxSizeClass)
                throw new ArgumentOutOfRangeException(nameof(bufferSize));
            Stack<ByteBuffer> stack = StackAt(pos);
            return stack.Count > 0 ? stack.Pop() : new ByteBuffer(1 << pos);
        }

        /// <summary>Files the buffer under the largest class its capacity can serve; one too small for any class is dropped.</summary>
        public void ReturnBuffer(ByteBuffer buffer)
        {
            ArgumentNullException.ThrowIfNull(buffer);
            int pos = Math.Min(GetBufferPos(buffer.Capacity) - 1, k_MaxSizeClass);
            if (pos < minSize)
                return;
            buffer.Clear();
            StackAt(pos).Push(buffer);
        }

        private Stack<ByteBuffer> StackAt(int pos)
        {
            while (_byteBufferCache.Count <= pos)
                _byteBufferCache.Add(new Stack<ByteBuffer>());
            return _byteBufferCache[pos];
        }
    }
}
