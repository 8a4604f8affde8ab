/*
 * Sets the contract of a connection: connect and disconnect, their notifications, and access to a
 * receiver and sender that may be null.
 */
namespace Vorn.Framework.Network
{
    public interface ISession
    {
        event Action<bool>? OnConnected;
        event Action<Exception?>? OnDisconnected;
        bool IsConnected { get; }
        void Connect(string address, int port, Action<bool>? onConnected);
        void Disconnect();
        Receiver? GetReceiver();
        Sender? GetSender();
    }

    public enum SessionType
    {
        TCP = 0,
        UDP = 1,
    }
}
