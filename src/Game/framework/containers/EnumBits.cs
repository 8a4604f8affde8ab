using System.Runtime.CompilerServices;

/// <summary>
/// Values of an enum told apart by their bits, for dictionaries keyed by an enum that are read in
/// play. The runtime's own comparer of an enum boxes the value to hash it until the reading code is
/// optimized, so the first lookups of each would make a box. Only lookups change: a dictionary's
/// order is the order its entries came in, whatever its comparer.
/// </summary>
public sealed class EnumBits<TEnum> : IEqualityComparer<TEnum> where TEnum : struct, Enum
{
    public static readonly EnumBits<TEnum> Instance = new();

    private EnumBits() { }

    public bool Equals(TEnum a, TEnum b) => Bits(a) == Bits(b);

    public int GetHashCode(TEnum value) => Bits(value).GetHashCode();

    private static long Bits(TEnum value) => Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, short>(ref value),
        4 => Unsafe.As<TEnum, int>(ref value),
        _ => Unsafe.As<TEnum, long>(ref value),
    };
}
