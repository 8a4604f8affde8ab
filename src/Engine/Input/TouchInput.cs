using System.Numerics;

namespace Engine;

/// <summary>
/// The touches of the current frame. Without a touch screen the mouse stands in: the left button
/// is one touch at the pointer; the right button, or the left button with a held modifier key
/// (Left Alt or Left Control), adds a second touch mirrored through the centre of the screen, so
/// that moving the pointer pinches about the centre; the wheel is read as a pinch by the scale recognizer.
/// Tests may also place touches directly (<see cref="ScriptTouch"/>); they are read at the next frame.
/// The buttons are read from the device's edges in order (<see cref="IInputDevice.ButtonEdges"/>), so a
/// press and release between two frames still make a touch: it begins in one frame and ends in the next.
/// </summary>
public static class TouchInput
{
    public const int MouseTouchId = 0;
    public const int MirrorTouchId = 1;

    private static Gestures.State S => EngineContext.Current.Gestures;
    private static List<Touch> Current => S.Touches;
    private static SortedDictionary<int, Vector2> Scripted => S.Scripted;

    /// <summary>Touches down in this frame, the ones that ended in this frame included, oldest first.</summary>
    public static IReadOnlyList<Touch> Touches => Current;

    /// <summary>Fingers on the screen now (those that ended in this frame not counted).</summary>
    public static int TouchCount
    {
        get
        {
            var n = 0;
            foreach (var t in Current)
                if (t.Phase != TouchPhase.Ended) n++;
            return n;
        }
    }

    /// <summary>Wheel notches of this frame.</summary>
    public static float WheelDelta { get => S.WheelDelta; private set => S.WheelDelta = value; }

    public static Vector2 PointerPosition => Runtime.Input.MousePosition;

    /// <summary>Puts a scripted finger at a screen point (adds or moves it); ids below 100 are the mouse's.</summary>
    public static void ScriptTouch(int id, Vector2 position) => Scripted[id] = position;

    public static void ReleaseScriptedTouch(int id) => Scripted.Remove(id);

    /// <summary>Reads the devices and works out what began, moved and ended since the last frame.</summary>
    internal static void Update()
    {
        LetEndedGo();
        var now = S.Down;
        now.Clear();
        // Enumerating a sorted dictionary allocates: only tests script fingers.
        if (Scripted.Count > 0)
            foreach (var (id, p) in Scripted) now.Add((id, p));
        ReadMouse(now);
        WheelDelta = Runtime.Input.WheelDelta;

        foreach (var t in Current)
        {
            if (IndexOf(now, t.Id) is var i and >= 0)
            {
                var p = now[i].At;
                t.PreviousPosition = t.Position;
                t.Position = p;
                t.Phase = p == t.PreviousPosition ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                t.PreviousPosition = t.Position;
                t.Phase = TouchPhase.Ended;
            }
        }
        var free = S.FreeTouches;
        foreach (var (id, p) in now)
            if (!IsCurrent(id))
                Current.Add(free.TryPop(out var touch) ? touch.Begin(id, p) : new Touch(id, p));
    }

    // The touches that ended in the last frame leave, the others keep their order; a finger that comes
    // later takes one again, unless a recognizer still holds it.
    private static void LetEndedGo()
    {
        var current = Current;
        var kept = 0;
        for (var i = 0; i < current.Count; i++)
        {
            var t = current[i];
            if (t.Phase != TouchPhase.Ended) current[kept++] = t;
            else if (!Gestures.Holds(t)) S.FreeTouches.Push(t);
        }
        current.RemoveRange(kept, current.Count - kept);
    }

    private static bool IsCurrent(int id)
    {
        foreach (var t in Current)
            if (t.Id == id) return true;
        return false;
    }

    private static int IndexOf(List<(int Id, Vector2 At)> down, int id)
    {
        for (var i = 0; i < down.Count; i++)
            if (down[i].Id == id) return i;
        return -1;
    }

    // Adds a finger unless one with the id is down already, keeping the ids ascending.
    private static void TryAdd(List<(int Id, Vector2 At)> down, int id, Vector2 at)
    {
        var i = 0;
        while (i < down.Count && down[i].Id < id) i++;
        if (i < down.Count && down[i].Id == id) return;
        down.Insert(i, (id, at));
    }

    private static void ReadMouse(List<(int Id, Vector2 At)> into)
    {
        var input = Runtime.Input;
        var pending = S.PendingEdges;
        pending.AddRange(input.ButtonEdges);
        var modifier = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.LeftControl);
        var mouse = input.MousePosition;
        bool left = S.LeftDown, right = S.RightDown;
        Vector2? pointerAt = null, mirrorAt = null;
        bool pointerChanged = false, mirrorChanged = false;
        int taken = 0;
        // Edges are taken in order until one would begin or end a touch a second time in this frame;
        // that one and those after it wait for the next frame.
        for (; taken < pending.Count; taken++)
        {
            var edge = pending[taken];
            bool l = left, r = right;
            if (edge.Button == MouseButton.Left) l = edge.Down;
            else if (edge.Button == MouseButton.Right) r = edge.Down;
            else continue;
            bool pointerFlips = (left || right) != (l || r);
            bool mirrorFlips = (right || (left && modifier)) != (r || (l && modifier));
            if ((pointerFlips && pointerChanged) || (mirrorFlips && mirrorChanged)) break;
            if (pointerFlips) { pointerChanged = true; pointerAt = edge.Position; }
            if (mirrorFlips) { mirrorChanged = true; mirrorAt = edge.Position; }
            left = l;
            right = r;
        }
        pending.RemoveRange(0, taken);
        // With every edge taken the device's level has the last word: a release the window never
        // reported (the button let go outside it) must not hold a touch down for ever.
        if (pending.Count == 0 && !pointerChanged && !mirrorChanged)
        {
            left = input.IsMouseButtonDown(MouseButton.Left);
            right = input.IsMouseButtonDown(MouseButton.Right);
        }
        S.LeftDown = left;
        S.RightDown = right;
        if (left || right) TryAdd(into, MouseTouchId, pointerAt ?? mouse);
        if (right || (left && modifier))
            TryAdd(into, MirrorTouchId, new Vector2(Screen.Width, Screen.Height) - (mirrorAt ?? mouse));
    }
}
