/*
 * Defines the network layer's exceptions, which callers tell apart by type; only SessionException
 * takes a message and only SocketErrorException carries a socket error code.
 */
using System.Net.Sockets;

namespace Vorn.Framework.Network
{
    public class AlreadyConnectException : ApplicationException
    {
    }

    public class SessionDisconnectException : ApplicationException
    {
    }

    public class SessionException : ApplicationException
    {
        public SessionException(string message) : base(message) { }
    }

    public class SocketErrorException : ApplicationException
    {
        public readonly SocketError _SocketError;

        /// <summary>
        /// The enum name becomes the message, such as ConnectionReset, while the field keeps the
        /// value for handlers that branch on it.
        /// </summary>
        public SocketErrorException(SocketError socketError) : base(socketError.ToString())
        {
            _SocketError = socketError;
        }
    }

    public class AlreadyDisconnectException : ApplicationException
    {
    }

    public class RepetitiveRegisterException : ApplicationException
    {
    }

    public class InexistenceException : ApplicationException
    {
    }

    public class InvalidBodyException : ApplicationException
    {
    }
}
