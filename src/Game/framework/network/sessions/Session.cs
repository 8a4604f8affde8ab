using System.Net;
using System.Net.Sockets;
using Engine;
using Vorn.Core;

namespace Vorn.Framework.Network
{
    /// <summary>
    /// A client socket session. <see cref="Connect"/> starts a lookup and connect that must finish within the time-out;
    /// once connected a send worker drains the send ring and a receive worker feeds the receiver. Workers never raise:
    /// whatever goes wrong on them is recorded (the first failure wins) and the main thread's <see cref="Update"/>
    /// ends the connection and reports it. Listeners are only ever called on the main thread.
    /// <para>
    /// Every connect attempt has a generation number; completions and workers of an older attempt only ever look at
    /// that number and leave the session alone, so a late callback cannot disturb a newer connection.
    /// </para>
    /// </summary>
    public abstract partial class Session : ISession
    {
        public enum State
        {
            Disconnected = 0,
            ParseAddress = 1,
            Connecting = 2,
            Connected = 3,
        }

        public const int DEFAULT_SENDBUFFER_SIZE = 1024 * 1024;
        public const int DEFAULT_RECVBUFFER_SIZE = 1024 * 1024;
        private const float _connectTimeoutSeconds = 5.0f;
        private const int k_DisconnectPauseMs = 200;

        public event Action<bool>? OnConnected;
        public event Action<Exception?>? OnDisconnected;

        protected Socket? m_Socket;
        private int _State;
        private volatile bool _NeedFireOnConnected;
        private Exception? _InnerException;
        private Receiver? _receiver;
        private IByteBufferReader? _SendBuffer;
        private readonly byte[] _innerSendBuffer;
        private readonly byte[] _innerRecvBuffer;
        private Action<bool>? _OnConnectedCallBack;
        private int _port;
        private float _connectPendingTime;
        private float _connectStartedAt;
        private readonly AutoResetEvent _sendMsgHandle;
        private readonly object _socketLock = new object();
        private int _generation;

        protected Session()
        {
            _sendMsgHandle = new AutoResetEvent(false);
            NetworkManager.RegisterSession(this);
            _innerSendBuffer = new byte[DEFAULT_SENDBUFFER_SIZE];
            _innerRecvBuffer = new byte[DEFAULT_RECVBUFFER_SIZE];
        }

        public State CurrentState => (State)Volatile.Read(ref _State);

        public bool IsConnected => CurrentState == State.Connected;

        public virtual Receiver? GetReceiver() => _receiver;

        public virtual Sender? GetSender() => null;

        protected abstract Socket CreateSocket(AddressFamily addressFamily);

        protected virtual void BeforeDisconnect()
        {
        }

        protected void SetReceiver(Receiver receiver) => _receiver = receiver;

        protected void SetSendBuffer(IByteBufferReader sendbuffer) => _SendBuffer = sendbuffer;

        /// <summary>Wakes the send worker.</summary>
        internal void Send() => _sendMsgHandle.Set();

        protected void _Log(string msg) => Log.Info(string.Format("[Network] {0} {1}", GetType().Name, msg));

        /// <summary>
        /// Starts connecting; the outcome reaches <see cref="OnConnected"/> and <paramref name="onConnected"/> from a later update.
        /// A session without a receiver or a send ring cannot run its workers and is refused.
        /// </summary>
        public void Connect(string address, int port, Action<bool>? onConnected)
        {
            if (string.IsNullOrEmpty(address))
                throw new ArgumentException("address must not be empty", nameof(address));
            if (CurrentState != State.Disconnected)
                throw new AlreadyConnectException();
            if (_receiver == null || _SendBuffer == null)
                throw new SessionException("Session needs a receiver and a send buffer before Connect");

            int generation;
            lock (_socketLock)
            {
                generation = ++_generation;
                Interlocked.Exchange(ref _InnerException, null);
                Volatile.Write(ref _State, (int)State.ParseAddress);
            }
            _OnConnectedCallBack = onConnected;
            _port = port;
            _connectPendingTime = 0f;
            _connectStartedAt = Time.RealtimeSinceStartup;

            if (IPAddress.TryParse(address, out var literal))
            {
                _ConnectAsync(literal, port, generation);
                return;
            }
            Task.Run(async () =>
            {
                try
                {
                    var addresses = await Dns.GetHostAddressesAsync(address).ConfigureAwait(false);
                    if (addresses.Length == 0)
                        throw new SocketErrorException(SocketError.HostNotFound);
                    GetHostEntryCallback(addresses[0], generation);
                }
                catch (Exception e)
                {
                    SetException(e, generation);
                }
            });
        }

        private void GetHostEntryCallback(IPAddress address, int generation) => _ConnectAsync(address, _port, generation);

        private void _ConnectAsync(IPAddress address, int port, int generation)
        {
            Socket socket;
            lock (_socketLock)
            {
                if (generation != _generation)
                    return;
                if (Interlocked.CompareExchange(ref _State, (int)State.Connecting, (int)State.ParseAddress) != (int)State.ParseAddress)
                    return;
                try
                {
                    socket = CreateSocket(address.AddressFamily);
                    socket.Blocking = true;
                    if (socket.ProtocolType == ProtocolType.Tcp)
                    {
                        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
                        socket.NoDelay = true;
                    }
                    m_Socket = socket;
                }
                catch (Exception e)
                {
                    SetException(e, generation);
                    return;
                }
            }
            Task.Run(() => ConnectCallback(socket, new IPEndPoint(address, port), generation));
        }

        // The connect's completion, on a pool thread.
        private async Task ConnectCallback(Socket socket, IPEndPoint endPoint, int generation)
        {
            try
            {
                await socket.ConnectAsync(endPoint).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A socket closed by the time-out or a cancel belongs to an attempt that has already been reported.
                if (e is not ObjectDisposedException)
                    SetException(e, generation);
                return;
            }
            _ProcessConnected(socket, generation);
        }

        private void _ProcessConnected(Socket socket, int generation)
        {
            lock (_socketLock)
            {
                if (generation != _generation || !ReferenceEquals(socket, m_Socket))
                    return;
                if (Interlocked.CompareExchange(ref _State, (int)State.Connected, (int)State.Connecting) != (int)State.Connecting)
                    return;
                _NeedFireOnConnected = true;
            }
            Task.Factory.StartNew(() => SendThread(socket, generation), TaskCreationOptions.LongRunning);
            Task.Factory.StartNew(() => RecvThread(socket, generation), TaskCreationOptions.LongRunning);
        }

        /// <summary>Records the first failure of the current attempt; failures of older attempts are dropped.</summary>
        private void SetException(Exception e, int generation)
        {
            lock (_socketLock)
            {
                if (generation == _generation)
                    Interlocked.CompareExchange(ref _InnerException, e, null);
            }
        }

        private Exception? TakeException() => Interlocked.Exchange(ref _InnerException, null);

        private bool HasException => Volatile.Read(ref _InnerException) != null;

        private void _ConnectCompleteAction(bool status)
        {
            OnConnected?.Invoke(status);
            var callback = _OnConnectedCallBack;
            if (callback != null)
            {
                _OnConnectedCallBack = null;
                callback(status);
            }
        }

        /// <summary>Closes and forgets the socket and retires the attempt, so its late completions and workers stay quiet.</summary>
        private void CloseSocket()
        {
            Socket? socket;
            lock (_socketLock)
            {
                socket = m_Socket;
                m_Socket = null;
                _generation++;
            }
            if (socket == null)
                return;
            try
            {
                socket.Close();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Network] " + GetType().Name + " close");
            }
        }
    }
}
