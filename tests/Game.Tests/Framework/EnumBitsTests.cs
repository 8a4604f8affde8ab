namespace Game.Tests.Framework;

public sealed class EnumBitsTests
{
    private enum Wide : long { Low = 1, High = (1L << 32) | 1, Negative = -1, Top = long.MaxValue }
    private enum Narrow : byte { Low = 1, High = 255 }
    private enum Signed : short { Low = 1, Negative = -1, Least = short.MinValue }
    private enum Plain { Zero, One, Minus = -1 }

    // Every pair of an enum's values compares as the runtime's comparer compares it, and equal values hash alike.
    private static void AgreesWithTheRuntime<TEnum>() where TEnum : struct, Enum
    {
        var bits = EnumBits<TEnum>.Instance;
        foreach (var a in Enum.GetValues<TEnum>())
            foreach (var b in Enum.GetValues<TEnum>())
            {
                Assert.Equal(EqualityComparer<TEnum>.Default.Equals(a, b), bits.Equals(a, b));
                if (bits.Equals(a, b)) Assert.Equal(bits.GetHashCode(a), bits.GetHashCode(b));
            }
        // A dictionary keyed through it finds each value under its own entry.
        var table = Enum.GetValues<TEnum>().ToDictionary(v => v, v => v.ToString(), bits);
        foreach (var v in Enum.GetValues<TEnum>()) Assert.Equal(v.ToString(), table[v]);
    }

    [Fact]
    public void Values_of_enums_of_every_width_are_equal_only_to_themselves()
    {
        AgreesWithTheRuntime<Wide>();
        AgreesWithTheRuntime<Narrow>();
        AgreesWithTheRuntime<Signed>();
        AgreesWithTheRuntime<Plain>();
    }
}
