using Vorn.Core;

namespace Vorn
{
    /// <summary>
    /// A linear buffer with a write length and a read position. The storage never grows; pushes and reads
    /// are checked against the storage before anything moves, so a refused call leaves the buffer as it was.
    /// Reads are not checked against the length: callers read at most <see cref="DistToEnd"/> bytes.
    /// </summary>
    public class ByteBuffer
    {
        private byte[] m_buffer;
        private int m_CurrentPosition;
        private int m_CurrentLength;
        private readonly int m_Capacity;

        public ByteBuffer(int capacity)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(capacity);
            m_buffer = new byte[capacity];
            m_Capacity = capacity;
        }

        /// <summary>Wraps the array; its length is kept as the capacity so that a cleared buffer can be filled again.</summary>
        public ByteBuffer(byte[] array)
        {
            ArgumentNullException.ThrowIfNull(array);
            m_buffer = array;
            m_CurrentLength = array.Length;
            m_Capacity = array.Length;
        }

        public int Length => m_CurrentLength;

        public int Positon
        {
            get => m_CurrentPosition;
            set => m_CurrentPosition = value;
        }

        public int Capacity => m_Capacity;

        public void PushByte(byte b)
        {
            EnsureRoom(m_CurrentLength, 1);
            m_buffer[m_CurrentLength] = b;
            m_CurrentLength += 1;
        }

        public void PushBytes(byte[] array)
        {
            ArgumentNullException.ThrowIfNull(array);
            PushBytes(array, array.Length);
        }

        public void PushBytes(byte[] array, int size)
        {
            ArgumentNullException.ThrowIfNull(array);
            if (size < 0 || size > array.Length)
                throw new ArgumentOutOfRangeException(nameof(size));
            EnsureRoom(m_CurrentLength, size);
            Buffer.BlockCopy(array, 0, m_buffer, m_CurrentLength, size);
            m_CurrentLength += size;
        }

        public byte[] Read(int length)
        {
            if (length < 0)
                throw new ArgumentOutOfRangeException(nameof(length));
            EnsureRoom(m_CurrentPosition, length);
            var result = new byte[length];
            Buffer.BlockCopy(m_buffer, m_CurrentPosition, result, 0, length);
            m_CurrentPosition += length;
            return result;
        }

        public byte Read()
        {
            EnsureRoom(m_CurrentPosition, 1);
            byte b = m_buffer[m_CurrentPosition];
            m_CurrentPosition += 1;
            return b;
        }

        public int DistToEnd() => m_CurrentLength - m_CurrentPosition;

        public void Seek(int offset) => m_CurrentPosition += offset;

        public bool End() => m_CurrentPosition > m_CurrentLength;

        public void Compact()
        {
            if (m_CurrentPosition == 0)
                return;
            int left = DistToEnd();
            if (left <= 0)
            {
                Clear();
                return;
            }
            byte[] unread = Read(left);
            Clear();
            PushBytes(unread);
        }

        public void Clear()
        {
            m_buffer = new byte[m_Capacity];
            m_CurrentLength = 0;
            m_CurrentPosition = 0;
        }

        private void EnsureRoom(int start, int count)
        {
            if (start < 0 || start > m_buffer.Length - count)
                throw new BufferOutOfRangeException("ByteBuffer has no room for " + count + " bytes at " + start);
        }
    }
}
