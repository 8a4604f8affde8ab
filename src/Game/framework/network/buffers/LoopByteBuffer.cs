/*
 * Queues bytes between a writer and a reader in one circular array, with multi-byte numbers stored
 * high byte first. Number writes go through WriteBytes, which grows the storage when the free
 * space is too small, copies in one or two pieces and only then moves the write position. Reads
 * check the held count first, copy out and then move the read position, so a refused read consumes
 * nothing. Both sides derive the held count from the two positions, and both positions wrap at the
 * storage length.
 */
namespace Vorn.Core
{
    /// <summary>
    /// A growable ring of bytes for one writer thread and one reader thread.
    /// Each side moves only its own position; the lock guards the storage, which only the
    /// writer's growth replaces, so reads copy out under the read lock and writes copy in without it.
    /// One byte always stays free so that equal positions mean empty.
    /// </summary>
    public class LoopByteBuffer : IByteBufferReader, IByteBufferWriter
    {
        /// <summary>
        /// With one byte kept free, the smallest ring holds three bytes before it has to grow.
        /// </summary>
        private const int k_MinCapacity = 4;

        /// <summary>
        /// NoRecursion makes a second enter on the same thread throw, so HeldBytes and TakeByte
        /// take no lock and rely on their caller.
        /// </summary>
        private readonly ReaderWriterLockSlim _bufferLock = new ReaderWriterLockSlim(LockRecursionPolicy.NoRecursion);
        private byte[] _buffer;
        /// <summary>
        /// Volatile because the other side reads it: a position is stored after its bytes are
        /// copied, so whoever sees the new position also sees the finished copy.
        /// </summary>
        private volatile int _readPos;
        private volatile int _writePos;
        /// <summary>
        /// Scratch space for WriteShort and WriteInt, which is reused by each call and therefore
        /// belongs to the writer thread alone.
        /// </summary>
        private readonly byte[] _writeTempBuffer = new byte[4];
        private readonly int _maxCapacity;

        public LoopByteBuffer(int capacity) : this(capacity, int.MaxValue) { }

        /// <summary>
        /// A ring whose storage never grows past <paramref name="maxCapacity"/> bytes: a write that would need more
        /// is refused, so a peer that never completes a message cannot make the ring eat all memory.
        /// </summary>
        public LoopByteBuffer(int capacity, int maxCapacity)
        {
            // The cap is compared with the raised size: capacity 0 gives 4 bytes, and a
            // maxCapacity of 3 is then refused.
            int size = Math.Max(capacity, k_MinCapacity);
            if (maxCapacity < size)
                throw new ArgumentOutOfRangeException(nameof(maxCapacity));
            _buffer = new byte[size];
            _maxCapacity = maxCapacity;
        }

        public int Capacity
        {
            get
            {
                _bufferLock.EnterReadLock();
                try { return _buffer.Length; }
                finally { _bufferLock.ExitReadLock(); }
            }
        }

        public int MaxCapacity => _maxCapacity;

        public int Count
        {
            get
            {
                _bufferLock.EnterReadLock();
                try { return HeldBytes(); }
                finally { _bufferLock.ExitReadLock(); }
            }
        }

        /// <summary>
        /// Free space without growing: an empty ring of 8 bytes answers 7. WriteBytes can go beyond
        /// this by growing, SeekWrite cannot.
        /// </summary>
        public int AviliableSize()
        {
            _bufferLock.EnterReadLock();
            try { return _buffer.Length - 1 - HeldBytes(); }
            finally { _bufferLock.ExitReadLock(); }
        }

        /// <summary>
        /// Unread bytes are dropped by moving both positions; the storage keeps its grown size and
        /// its old contents.
        /// </summary>
        public void Reset()
        {
            _readPos = 0;
            _writePos = 0;
        }

        /// <summary>Skips bytes that were written; more than are held would hand the reader stale bytes, so it is refused.</summary>
        public void SeekRead(int byteCount)
        {
            _bufferLock.EnterReadLock();
            try
            {
                if (byteCount < 0 || byteCount > HeldBytes())
                    throw new BufferOutOfRangeException("SeekRead out of range " + byteCount);
                AdvanceRead(byteCount);
            }
            finally { _bufferLock.ExitReadLock(); }
        }

        /// <summary>Marks bytes as written; more than the free space would run over unread bytes, so it is refused.</summary>
        public void SeekWrite(int byteCount)
        {
            if (byteCount < 0 || byteCount > AviliableSize())
                throw new BufferOutOfRangeException("SeekWrite out of range " + byteCount);
            AdvanceWrite(byteCount);
        }

        public int ReadInt()
        {
            _bufferLock.EnterReadLock();
            try
            {
                // All four bytes must be held before the first is taken, otherwise a refusal would
                // leave the number half consumed.
                if (HeldBytes() < 4)
                    throw new BufferOutOfRangeException();
                int b0 = TakeByte(), b1 = TakeByte(), b2 = TakeByte(), b3 = TakeByte();
                return (b0 << 24) | (b1 << 16) | (b2 << 8) | b3;
            }
            finally { _bufferLock.ExitReadLock(); }
        }

        public short ReadShort()
        {
            _bufferLock.EnterReadLock();
            try
            {
                if (HeldBytes() < 2)
                    throw new BufferOutOfRangeException();
                int b0 = TakeByte(), b1 = TakeByte();
                // The cast restores the sign: bytes 0xFF and 0xFE combine to 65534 and come back
                // as -2.
                return (short)((b0 << 8) | b1);
            }
            finally { _bufferLock.ExitReadLock(); }
        }

        public void ReadBytes(byte[] destinationArray, int byteCount) => ReadBytes(destinationArray, 0, byteCount);

        public void ReadBytes(byte[] destinationArray, int destinationIndex, int byteCount)
        {
            if (byteCount <= 0)
                return;
            ArgumentNullException.ThrowIfNull(destinationArray);
            // Subtracting the count avoids an overflowing sum; a count larger than the array makes
            // the limit negative, so every index is refused.
            if (destinationIndex < 0 || destinationIndex > destinationArray.Length - byteCount)
                throw new ArgumentOutOfRangeException(nameof(destinationIndex));

            _bufferLock.EnterReadLock();
            try
            {
                if (HeldBytes() < byteCount)
                    throw new BufferOutOfRangeException("SeekReadBytes has not enough bytes " + byteCount);
                int readPos = _readPos;
                int tail = _buffer.Length - readPos;
                // One copy is enough when the held bytes do not wrap or the request ends before
                // the storage does. Otherwise, with length 8, position 6 and 4 bytes wanted, two
                // come from index 6 and two from index 0.
                if (readPos < _writePos || tail >= byteCount)
                {
                    Buffer.BlockCopy(_buffer, readPos, destinationArray, destinationIndex, byteCount);
                }
                else
                {
                    Buffer.BlockCopy(_buffer, readPos, destinationArray, destinationIndex, tail);
                    Buffer.BlockCopy(_buffer, 0, destinationArray, destinationIndex + tail, byteCount - tail);
                }
                AdvanceRead(byteCount);
            }
            finally { _bufferLock.ExitReadLock(); }
        }

        public void WriteShort(short data)
        {
            _writeTempBuffer[0] = (byte)(data >> 8);
            _writeTempBuffer[1] = (byte)data;
            WriteBytes(_writeTempBuffer, 0, 2);
        }

        public void WriteInt(int data)
        {
            _writeTempBuffer[0] = (byte)(data >> 24);
            _writeTempBuffer[1] = (byte)(data >> 16);
            _writeTempBuffer[2] = (byte)(data >> 8);
            _writeTempBuffer[3] = (byte)data;
            WriteBytes(_writeTempBuffer, 0, 4);
        }

        public void WriteBytes(byte[] sourceBytes, int count) => WriteBytes(sourceBytes, 0, count);

        public void WriteBytes(byte[] sourceBytes, int sourceIndex, int count)
        {
            if (count <= 0)
                return;
            ArgumentNullException.ThrowIfNull(sourceBytes);
            if (sourceIndex < 0 || sourceIndex > sourceBytes.Length - count)
                throw new ArgumentOutOfRangeException(nameof(sourceIndex));

            // The reader can only add free space meanwhile, so a sufficient answer stays
            // sufficient after the lock is released.
            if (AviliableSize() < count)
                EnsureCapacity(count);

            // Storage and position are fetched after the possible growth, which may have replaced
            // the one and moved the other.
            byte[] buffer = _buffer;
            int writePos = _writePos;
            int tail = buffer.Length - writePos;
            // When the write position is behind the read position, the free space is one run that
            // ends before the unread bytes, so no split is needed.
            if (writePos < _readPos || tail >= count)
            {
                Buffer.BlockCopy(sourceBytes, sourceIndex, buffer, writePos, count);
            }
            else
            {
                Buffer.BlockCopy(sourceBytes, sourceIndex, buffer, writePos, tail);
                Buffer.BlockCopy(sourceBytes, sourceIndex + tail, buffer, 0, count - tail);
            }
            AdvanceWrite(count);
        }

        private void EnsureCapacity(int count)
        {
            _bufferLock.EnterWriteLock();
            try
            {
                int length = _buffer.Length;
                int held = HeldBytes();
                // Held bytes, new bytes and the one free byte, summed as long so that a huge count
                // cannot overflow past the cap check.
                long needed = (long)held + count + 1;
                if (needed > _maxCapacity)
                    throw new BufferOutOfRangeException("LoopByteBuffer would grow past " + _maxCapacity + " bytes");
                // At least doubles, to keep growth rare, and is then cut to the cap, which the
                // check above has shown to be enough.
                long grown = Math.Max((long)length + count + 1, 2L * length);
                byte[] storage = new byte[(int)Math.Min(grown, _maxCapacity)];

                int readPos = _readPos;
                int writePos = _writePos;
                // Equal positions mean nothing is held, so neither branch copies and both
                // positions stay valid in the larger storage.
                if (readPos < writePos)
                {
                    Buffer.BlockCopy(_buffer, readPos, storage, readPos, held);
                }
                else if (writePos < readPos)
                {
                    // Wrapped bytes are straightened to start at 0: with length 8, read 6 and
                    // write 3, the two tail bytes go to 0 and 1, the other three to 2 through 4,
                    // and the write position becomes 5.
                    int tail = length - readPos;
                    Buffer.BlockCopy(_buffer, readPos, storage, 0, tail);
                    Buffer.BlockCopy(_buffer, 0, storage, tail, writePos);
                    _readPos = 0;
                    _writePos = held;
                }
                _buffer = storage;
            }
            finally { _bufferLock.ExitWriteLock(); }
        }

        /// <summary>
        /// Call with the lock held, so that the length belongs to the same storage as the
        /// positions. Each position is read once, so the comparison and the subtraction agree: read
        /// 6, write 3 and length 8 give 5.
        /// </summary>
        private int HeldBytes()
        {
            int readPos = _readPos;
            int writePos = _writePos;
            return writePos >= readPos ? writePos - readPos : writePos + _buffer.Length - readPos;
        }

        private int TakeByte()
        {
            int readPos = _readPos;
            byte b = _buffer[readPos];
            AdvanceRead(1);
            return b;
        }

        /// <summary>
        /// Call only after the bytes are copied out, since moving the position lets the writer
        /// overwrite them. Position 6 plus 4 in 8 bytes wraps to 2.
        /// </summary>
        private void AdvanceRead(int byteCount) => _readPos = (_readPos + byteCount) % _buffer.Length;

        private void AdvanceWrite(int byteCount) => _writePos = (_writePos + byteCount) % _buffer.Length;
    }
}
