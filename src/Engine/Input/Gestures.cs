using System.Numerics;

namespace Engine;

/// <summary>
/// The gesture layer. In its input slot of every frame it reads the touches (<see cref="TouchInput"/>),
/// asks the capture hook about the objects under each new touch, and hands the touches to the
/// recognizers in the order they were added.
/// </summary>
public static class Gestures
{
    /// <summary>The recognizers, hooks and touches of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<GestureRecognizer> List = new();
        public Func<GameObject, bool?>? CaptureHook;
        public Action<Touch>? TouchBeginning;
        public Func<Vector2, bool>? ScreenPointBlocker;
        public bool ResetOnSceneUnload;
        public readonly List<Touch> Touches = new();
        // Touches that ended and that no recognizer holds, for the fingers to come.
        public readonly Stack<Touch> FreeTouches = new();
        public readonly SortedDictionary<int, Vector2> Scripted = new();
        /// <summary>The fingers down in this frame by id, ascending: kept from frame to frame so that a frame allocates nothing.</summary>
        public readonly List<(int Id, Vector2 At)> Down = new();
        public float WheelDelta;
        /// <summary>Button edges not yet turned into touches: each frame a touch begins or ends at most once.</summary>
        public readonly List<ButtonEdge> PendingEdges = new();
        /// <summary>The mouse buttons as the touches know them, after the edges taken so far.</summary>
        public bool LeftDown, RightDown;
        /// <summary>The gesture pass's lists, kept from frame to frame so that a frame allocates nothing.</summary>
        public readonly List<Touch> Began = new(), Moved = new(), Ended = new();
        public readonly List<GestureRecognizer> PassRecognizers = new();
        /// <summary>The colliders under a touch that begins, front to back; empty between captures.</summary>
        public readonly List<Collider2D> CaptureHits = new();
    }

    private static State S => EngineContext.Current.Gestures;
    private static List<GestureRecognizer> List => S.List;

    public static IReadOnlyList<GestureRecognizer> Recognizers => List;

    /// <summary>
    /// Asked, front to back, about the object of every 2D collider under a touch that begins, until it
    /// answers true (the touch is then the object's: <see cref="Touch.CapturedObject"/>). False and no
    /// answer go on to the next object. Captured touches still reach the recognizers.
    /// </summary>
    public static Func<GameObject, bool?>? CaptureHook { get => S.CaptureHook; set => S.CaptureHook = value; }

    /// <summary>
    /// Told of every touch that begins and is not kept by the user interface, before the capture hook is
    /// asked about the objects under it: a touch over no collider is never asked about.
    /// </summary>
    public static Action<Touch>? TouchBeginning { get => S.TouchBeginning; set => S.TouchBeginning = value; }

    /// <summary>
    /// Asked with the screen point of a touch that begins: true when something in front of the world
    /// (a user interface) keeps the touch, which then reaches neither the hook nor any recognizer.
    /// </summary>
    public static Func<Vector2, bool>? ScreenPointBlocker { get => S.ScreenPointBlocker; set => S.ScreenPointBlocker = value; }

    /// <summary>When set, every scene unload resets the recognizers (<see cref="ResetGestureStates"/>).</summary>
    public static bool ResetOnSceneUnload { get => S.ResetOnSceneUnload; set => S.ResetOnSceneUnload = value; }

    public static void AddGesture(GestureRecognizer recognizer)
    {
        if (!List.Contains(recognizer)) List.Add(recognizer);
    }

    public static void RemoveGesture(GestureRecognizer recognizer)
    {
        if (List.Remove(recognizer)) recognizer.Reset();
    }

    /// <summary>Drops every touch the recognizers follow; used when a scene goes away under a finger.</summary>
    public static void ResetGestureStates()
    {
        foreach (var r in List) r.Reset();
    }

    // Whether a recognizer still follows the touch.
    internal static bool Holds(Touch touch)
    {
        foreach (var r in List)
            if (r.Tracks(touch)) return true;
        return false;
    }

    internal static void Process()
    {
        TouchInput.Update();
        if (TouchInput.Touches.Count == 0 && List.Count == 0) return;
        // Lists kept from frame to frame, so that a frame allocates nothing; a recognizer must not keep them.
        var state = S;
        var began = state.Began;
        var moved = state.Moved;
        var ended = state.Ended;
        began.Clear();
        moved.Clear();
        ended.Clear();
        // The list itself, not its read-only face: a foreach over the interface boxes its enumerator.
        foreach (var t in state.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Capture(t);
                    if (!t.Blocked) began.Add(t);
                    break;
                case TouchPhase.Moved when !t.Blocked: moved.Add(t); break;
                case TouchPhase.Ended when !t.Blocked: ended.Add(t); break;
            }
        }
        var recognizers = state.PassRecognizers;
        recognizers.Clear();
        recognizers.AddRange(List);
        try
        {
            foreach (var r in recognizers) r.HandleBegan(began);
            foreach (var r in recognizers) r.HandleMoved(moved);
            foreach (var r in recognizers) r.HandleEnded(ended);
            foreach (var r in recognizers) r.HandleFrame();
            foreach (var r in recognizers) r.ResolvePendingEnd();
        }
        finally
        {
            recognizers.Clear();
            began.Clear();
            moved.Clear();
            ended.Clear();
        }
    }

    private static void Capture(Touch touch)
    {
        if (ScreenPointBlocker?.Invoke(touch.Position) == true)
        {
            touch.Blocked = true;
            return;
        }
        TouchBeginning?.Invoke(touch);
        var hook = CaptureHook;
        var camera = Camera.Main;
        if (hook == null || camera == null) return;
        var world = camera.ScreenToWorldPoint(new Vector3(touch.Position, 0));
        var hits = S.CaptureHits;
        Physics2D.OverlapPointAll(new Vector2(world.X, world.Y), hits);
        try
        {
            foreach (var collider in hits)
            {
                if (collider == null || hook(collider.GameObject) != true) continue;
                touch.CapturedObject = collider.GameObject;
                return;
            }
        }
        finally
        {
            hits.Clear();
        }
    }
}
