/*
 * Adds null-tolerant helpers for enums, collections and particle systems, so that callers need no
 * null check of their own.
 */
using System.Globalization;
using Engine;

public static partial class Extension_Common
{
    /// <summary>The integer value of an enum value; none gives 0.</summary>
    public static int ToInt(this Enum? value) => value == null ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);

    public static bool IsContain<T>(this ICollection<T>? collection, T item) => collection != null && collection.Contains(item);

    /// <summary>
    /// A missing particle system is logged as a warning and the call ends without an exception.
    /// </summary>
    public static void DoSetParticleSpeed(this ParticleSystem? particle, float speed)
    {
        if (particle == null)
        {
            Log.Warning("DoSetParticleDelay error");
            return;
        }
        particle.SimulationSpeed = speed;
    }
}
