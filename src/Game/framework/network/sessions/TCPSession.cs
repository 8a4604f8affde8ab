/*
 * Gives a session a TCP stream socket, so connecting sets keep-alive and no-delay, and a zero-byte
 * receive ends the connection.
 */
using System.Net.Sockets;

namespace Vorn.Framework.Network
{
    public abstract class TCPSession : Session
    {
        protected override Socket CreateSocket(AddressFamily addressFamily)
            => new Socket(addressFamily, SocketType.Stream, ProtocolType.Tcp);

        protected override void BeforeDisconnect()
        {
        }
    }
}
