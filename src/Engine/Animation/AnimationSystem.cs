namespace Engine.Animation;

/// <summary>Advances every animator, clip player and character animator once per frame after the late updates.</summary>
internal static class AnimationSystem
{
    internal sealed class State
    {
        public readonly List<IAnimated> Live = new();
    }

    private static List<IAnimated> Live => EngineContext.Current.Animation.Live;

    internal interface IAnimated { void Tick(float deltaTime, float unscaledDeltaTime); }

    public static void Add(IAnimated a)
    {
        if (!Live.Contains(a)) Live.Add(a);
    }

    public static void Remove(IAnimated a) => Live.Remove(a);

    internal static void Tick()
    {
        foreach (var a in Live.ToArray()) a.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
    }
}
