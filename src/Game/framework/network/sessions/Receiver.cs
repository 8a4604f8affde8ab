using Vorn.Core;

namespace Vorn.Framework.Network
{
    /// <summary>
    /// Collects the bytes of a session on its receive worker. A concrete receiver decodes whole messages from the ring
    /// in <see cref="OnReceive"/> (on that worker) and queues them; the main thread hands them to the listeners.
    /// The ring never grows past its cap: a peer that sends more than that without a whole message ends the connection.
    /// </summary>
    public abstract class Receiver
    {
        public const int DEFAULT_BUFFER_SIZE = 4096;
        public const int MAX_BUFFER_SIZE = 16 * 1024 * 1024;

        protected readonly IByteBufferReader _receiveBuffer;
        private readonly LoopByteBuffer _buffer;

        protected Receiver() : this(MAX_BUFFER_SIZE) { }

        protected Receiver(int maxBufferSize)
        {
            _buffer = new LoopByteBuffer(DEFAULT_BUFFER_SIZE, Math.Max(maxBufferSize, DEFAULT_BUFFER_SIZE));
            _receiveBuffer = _buffer;
        }

        internal abstract void Update();

        protected abstract void OnReceive();

        internal void Receive(byte[] buffer, int count)
        {
            _buffer.WriteBytes(buffer, 0, count);
            OnReceive();
        }
    }
}
