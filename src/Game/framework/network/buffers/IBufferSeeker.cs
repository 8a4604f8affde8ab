/*
 * Gives buffer readers and writers a common count, capacity and reset.
 */
namespace Vorn.Core
{
    public interface IBufferSeeker
    {
        int Count { get; }
        int Capacity { get; }
        void Reset();
    }
}
