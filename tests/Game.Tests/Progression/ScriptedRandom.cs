using Engine;

namespace Game.Tests.Progression;

/// <summary>A random source that hands out the given draws in order, and 0 once they run out.</summary>
internal sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> _draws;
    public readonly List<(int Min, int Max)> Asked = new();

    public ScriptedRandom(params int[] draws) => _draws = new Queue<int>(draws);

    public int Next(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        return _draws.Count > 0 ? _draws.Dequeue() : minInclusive;
    }

    public double NextDouble() => 0;
}
