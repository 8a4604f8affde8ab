namespace Vorn.Core
{
    /// <summary>A read, seek or write that the ring cannot serve; the ring is left as it was.</summary>
    public class BufferOutOfRangeException : ApplicationException
    {
        public BufferOutOfRangeException() { }
        public BufferOutOfRangeException(string message) : base(message) { }
    }

    public class NoBufferException : ApplicationException
    {
    }
}
