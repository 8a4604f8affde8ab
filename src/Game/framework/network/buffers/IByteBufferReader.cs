/*
 * Adds reads of raw bytes, ints and shorts, plus a forward skip, to the shared buffer members.
 */
namespace Vorn.Core
{
    public interface IByteBufferReader : IBufferSeeker
    {
        void ReadBytes(byte[] destinationArray, int byteCount);
        void ReadBytes(byte[] destinationArray, int destinationIndex, int byteCount);
        int ReadInt();
        short ReadShort();
        void SeekRead(int count);
    }
}
