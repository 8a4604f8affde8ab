/*
 * Adds writes of raw bytes, shorts and ints, plus a forward skip, to the shared buffer members.
 */
namespace Vorn.Core
{
    public interface IByteBufferWriter : IBufferSeeker
    {
        void WriteShort(short data);
        void WriteInt(int data);
        void WriteBytes(byte[] sourceBytes, int count);
        void WriteBytes(byte[] sourceBytes, int sourceIndex, int count);
        void SeekWrite(int count);
    }
}
