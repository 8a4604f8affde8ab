using System.Net.Sockets;

namespace Vorn.Framework.Network
{
    /// <summary>A session over datagrams sent to and received from one peer; the TCP-only socket options are left off.</summary>
    public abstract class UDPSession : Session
    {
        protected override Socket CreateSocket(AddressFamily addressFamily)
            => new Socket(addressFamily, SocketType.Dgram, ProtocolType.Udp);
    }
}
