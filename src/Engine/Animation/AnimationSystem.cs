namespace Engine.Animation;

/// <summary>Advances every animator, clip player and character animator once per frame after the late updates.</summary>
internal static class AnimationSystem
{
    internal sealed class State
    {
        public readonly List<IAnimated> Live = new();
        /// <summary>The frame's copy of <see cref="Live"/>, kept so that a frame allocates nothing.</summary>
        public readonly List<IAnimated> Pass = new();
    }

    private static List<IAnimated> Live => EngineContext.Current.Animation.Live;

    /// <summary>Has the list of animators and the frame's copy of it room for that many more.</summary>
    internal static void MakeRoom(int more)
    {
        if (more <= 0) return;
        var state = EngineContext.Current.Animation;
        state.Live.EnsureCapacity(state.Live.Count + more);
        state.Pass.EnsureCapacity(state.Live.Count + more);
    }

    internal interface IAnimated { void Tick(float deltaTime, float unscaledDeltaTime); }

    public static void Add(IAnimated a)
    {
        if (!Live.Contains(a)) Live.Add(a);
    }

    public static void Remove(IAnimated a) => Live.Remove(a);

    internal static void Tick()
    {
        // A copy: a tick may start or stop animators. Those started wait for the next frame, those
        // stopped still finish this one.
        var pass = EngineContext.Current.Animation.Pass;
        pass.AddRange(Live);
        try
        {
            for (var i = 0; i < pass.Count; i++) pass[i].Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        finally { pass.Clear(); }
    }
}
