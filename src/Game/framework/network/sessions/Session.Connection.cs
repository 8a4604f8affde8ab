using System.Net.Sockets;
using Engine;

namespace Vorn.Framework.Network
{
    public abstract partial class Session
    {
        /// <summary>The per-frame step on the main thread: reports what the pool threads and workers recorded, then dispatches received messages.</summary>
        internal void Update()
        {
            State state = CurrentState;
            if (state == State.ParseAddress || state == State.Connecting)
            {
                if (HasException)
                {
                    var failure = TakeException();
                    if (TryLeavePendingConnect())
                    {
                        if (failure != null)
                            Log.Exception(failure, "[Network] " + GetType().Name + " connect");
                        _ConnectCompleteAction(false);
                    }
                }
                else
                {
                    _CheckConnectStatus();
                }
            }

            // A connection that failed at once is still reported as made before it is reported as ended.
            if (_NeedFireOnConnected)
            {
                _NeedFireOnConnected = false;
                _ConnectCompleteAction(true);
            }

            if (CurrentState == State.Connected && HasException)
            {
                _Disconnect();
                var failure = TakeException();
                if (failure != null)
                    Log.Exception(failure, "[Network] " + GetType().Name);
                OnDisconnected?.Invoke(failure);
            }

            _receiver?.Update();
        }

        /// <summary>The time-out covers the lookup and the connect together, so a lookup that never answers is reported too.</summary>
        private void _CheckConnectStatus()
        {
            // Real time, not the frame time: that is capped, so slow frames would stretch the time-out.
            _connectPendingTime = Time.RealtimeSinceStartup - _connectStartedAt;
            if (_connectPendingTime <= _connectTimeoutSeconds)
                return;
            if (!TryLeavePendingConnect())
                return;
            _ConnectCompleteAction(false);
        }

        /// <summary>Moves a lookup or connect in progress to <see cref="State.Disconnected"/>; false when it has already finished.</summary>
        private bool TryLeavePendingConnect()
        {
            lock (_socketLock)
            {
                int state = Volatile.Read(ref _State);
                if (state != (int)State.ParseAddress && state != (int)State.Connecting)
                    return false;
                Volatile.Write(ref _State, (int)State.Disconnected);
                Interlocked.Exchange(ref _InnerException, null);
            }
            CloseSocket();
            return true;
        }

        /// <summary>
        /// Ends the connection, blocking the caller for about 400 ms while the send worker sends what its ring holds.
        /// A lookup or connect still in progress is cancelled and reported as a failed connect.
        /// </summary>
        public void Disconnect()
        {
            switch (CurrentState)
            {
                case State.Disconnected:
                    Log.Warning("Session already disconnected");
                    return;
                case State.ParseAddress:
                case State.Connecting:
                    if (TryLeavePendingConnect())
                        _ConnectCompleteAction(false);
                    else
                        Disconnect();
                    return;
                default:
                    _Disconnect();
                    OnDisconnected?.Invoke(null);
                    return;
            }
        }

        private void _Disconnect()
        {
            State state = CurrentState;
            if (state != State.Connected)
            {
                Log.Warning("Session.Disconnect _State: " + state);
                return;
            }
            if (_NeedFireOnConnected)
            {
                _NeedFireOnConnected = false;
                _ConnectCompleteAction(true);
            }

            try
            {
                BeforeDisconnect();
                _sendMsgHandle.Set();
            }
            catch (Exception)
            {
                // The connection ends either way; a failing hook must not keep it open.
            }

            try
            {
                Thread.Sleep(k_DisconnectPauseMs);
                Volatile.Write(ref _State, (int)State.Disconnected);
                m_Socket?.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Network] " + GetType().Name + " shutdown");
            }
            finally
            {
                Volatile.Write(ref _State, (int)State.Disconnected);
                CloseSocket();
                _sendMsgHandle.Set();
                Thread.Sleep(k_DisconnectPauseMs);
            }
        }

        internal void OnApplicationQuit()
        {
            if (IsConnected)
                Disconnect();
        }

        private bool IsCurrent(int generation) => Volatile.Read(ref _generation) == generation && IsConnected;

        private void SendThread(Socket socket, int generation)
        {
            try
            {
                var ring = _SendBuffer!;
                while (IsCurrent(generation))
                {
                    if (!socket.Poll(-1, SelectMode.SelectWrite))
                    {
                        Thread.Sleep(100);
                        continue;
                    }
                    int n = ring.Count;
                    while (n > 0)
                    {
                        int chunk = Math.Min(n, DEFAULT_SENDBUFFER_SIZE);
                        ring.ReadBytes(_innerSendBuffer, chunk);
                        int sent = 0;
                        while (sent < chunk)
                            sent += socket.Send(_innerSendBuffer, sent, chunk - sent, SocketFlags.None);
                        n = ring.Count;
                    }
                    _sendMsgHandle.WaitOne();
                }
            }
            catch (Exception e)
            {
                if (IsCurrent(generation))
                    SetException(e, generation);
            }
        }

        /// <summary>
        /// A stream that yields no bytes has been closed by the peer and ends the connection; an empty datagram is
        /// only an empty message. Whatever the receiver raises ends the connection as its failure.
        /// </summary>
        private void RecvThread(Socket socket, int generation)
        {
            try
            {
                bool stream = socket.SocketType == SocketType.Stream;
                var receiver = _receiver!;
                while (IsCurrent(generation))
                {
                    int count = socket.Receive(_innerRecvBuffer, 0, _innerRecvBuffer.Length, SocketFlags.None);
                    if (count > 0)
                    {
                        receiver.Receive(_innerRecvBuffer, count);
                    }
                    else if (stream)
                    {
                        SetException(new SessionException("Session closed by the peer"), generation);
                        return;
                    }
                }
            }
            catch (Exception e)
            {
                if (IsCurrent(generation))
                    SetException(e, generation);
            }
        }
    }
}
