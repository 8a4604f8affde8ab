using Vorn.Core;

namespace Vorn.Framework.Network
{
    /// <summary>
    /// Writes a session's outgoing bytes. A concrete sender encodes a message into the ring on the main thread and
    /// calls <see cref="DoSend"/>; the session's send worker drains the ring to the socket.
    /// </summary>
    public abstract class Sender
    {
        public const int DEFAULT_BUFFER_SIZE = 4 * 1024 * 1024;

        protected readonly LoopByteBuffer _sendBuffer = new LoopByteBuffer(DEFAULT_BUFFER_SIZE);
        protected Session? _session;

        public void Init(Session session) => _session = session;

        public IByteBufferReader GetBuffer() => _sendBuffer;

        protected void DoSend()
        {
            var session = _session;
            if (session == null || !session.IsConnected)
                throw new SessionDisconnectException();
            try
            {
                session.Send();
            }
            catch (Exception)
            {
                session.Disconnect();
                throw;
            }
        }
    }

    public abstract class Sender<T> : Sender
    {
        public abstract void Send(T a);
    }

    public abstract class Sender<T1, T2> : Sender
    {
        public abstract void Send(T1 a, T2 b);
    }

    public abstract class Sender<T1, T2, T3> : Sender
    {
        public abstract void Send(T1 a, T2 b, T3 c);
    }
}
