namespace Engine.Animation;

/// <summary>Which local value of a part a curve drives.</summary>
public enum SkeletonChannel
{
    /// <summary>Added to the part's rest x.</summary>
    X,
    /// <summary>Added to the part's rest y.</summary>
    Y,
    /// <summary>Degrees about z, added to the part's rest turn.</summary>
    Rotation,
    /// <summary>Multiplies the part's rest x scale.</summary>
    ScaleX,
    /// <summary>Multiplies the part's rest y scale.</summary>
    ScaleY,
    /// <summary>The part's sprite alpha (0..1), replacing its rest alpha.</summary>
    Alpha,
}

/// <summary>How a curve goes from one key to the next.</summary>
public enum SkeletonInterpolation { Linear, Step, Smooth }

/// <summary>One key of a curve: the value at a time, and how it moves on to the next key.</summary>
public readonly record struct SkeletonKey(float Time, float Value, SkeletonInterpolation Interpolation = SkeletonInterpolation.Linear);

/// <summary>The keys of one channel of one part, in increasing time.</summary>
public sealed class SkeletonCurve
{
    public SkeletonCurve(string part, SkeletonChannel channel, IReadOnlyList<SkeletonKey> keys)
    {
        Part = part;
        Channel = channel;
        Keys = keys;
    }

    /// <summary>The part's path below the skeleton object ("body" or "body/hand_l").</summary>
    public string Part { get; }
    public SkeletonChannel Channel { get; }
    public IReadOnlyList<SkeletonKey> Keys { get; }

    /// <summary>The value at a time: the first key's before it, the last key's after it, else between the two keys around it.</summary>
    public float Sample(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Count - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span <= 0 ? 1 : (time - a.Time) / span;
        t = a.Interpolation switch
        {
            SkeletonInterpolation.Step => 0,
            SkeletonInterpolation.Smooth => t * t * (3 - 2 * t),
            _ => t,
        };
        return a.Value + (b.Value - a.Value) * t;
    }
}

/// <summary>
/// A named animation of a skeleton: curves that move its parts' local transforms and alpha over
/// <see cref="Length"/> seconds. Values are relative to each part's rest pose, so one clip serves
/// every skeleton whose parts bear the same names. Read from a content file by <see cref="SkeletonClipDocument"/>.
/// </summary>
public sealed class SkeletonClip : EngineObject
{
    public SkeletonClip(string name, float length, bool loop, IReadOnlyList<SkeletonCurve> curves)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
    }

    /// <summary>Seconds; above 0.</summary>
    public float Length { get; }
    /// <summary>The loop flag the file suggests; the player's own flag decides.</summary>
    public bool Loop { get; }
    public IReadOnlyList<SkeletonCurve> Curves { get; }
}
