namespace Engine;

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

/// <summary>
/// Asks the processor to bring an object into the cache ahead of its first read. Only a hint: where the
/// processor has no such instruction nothing happens, and an object the collector moves in between is
/// read where it is now, as always.
/// </summary>
public static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target)
    {
        if (!Sse.IsSupported || target is null) return;
        Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref target));
    }
}
