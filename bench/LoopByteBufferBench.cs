using BenchmarkDotNet.Attributes;
using Vorn.Core;

namespace Bench;

/// <summary>A framed stream through one ring: steady reads and writes must not allocate once the ring has its size.</summary>
[MemoryDiagnoser]
public class LoopByteBufferBench
{
    private readonly LoopByteBuffer _ring = new(64 * 1024);
    private readonly byte[] _payload = new byte[512];
    private readonly byte[] _sink = new byte[512];

    [Benchmark(OperationsPerInvoke = 1000)]
    public int WriteThenReadFramedMessages()
    {
        int sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            _ring.WriteInt(_payload.Length);
            _ring.WriteBytes(_payload, _payload.Length);
            int length = _ring.ReadInt();
            _ring.ReadBytes(_sink, length);
            sum += length;
        }
        return sum;
    }
}
