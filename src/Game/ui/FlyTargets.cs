using System.Numerics;
using Engine;

/// <summary>
/// Where rewards and unlocked functions fly on the screen. The main screen registers the screen points
/// of its counters (by item id) and of its function buttons (by function id) while it is shown; a form
/// that finds no registered point flies to the end point of its own layout.
/// </summary>
public static class FlyTargets
{
    internal sealed class State
    {
        public readonly Dictionary<int, Func<Vector2>> Counters = new();
        public readonly Dictionary<int, Func<Vector2>> FunctionButtons = new();
    }

    private static State S => UiState.Current.FlyTargets;

    /// <summary>A counter of an item id, reported as screen pixels; a later registration replaces an earlier one.</summary>
    public static void RegisterCounter(int itemId, Func<Vector2> screenPoint) => S.Counters[itemId] = screenPoint;

    public static void UnregisterCounter(int itemId) => S.Counters.Remove(itemId);

    public static void RegisterFunctionButton(int functionId, Func<Vector2> screenPoint) => S.FunctionButtons[functionId] = screenPoint;

    public static void UnregisterFunctionButton(int functionId) => S.FunctionButtons.Remove(functionId);

    /// <summary>The world point of the counter of an item id at the depth of the given object; null when none is registered.</summary>
    public static Vector3? CounterPoint(int itemId, Transform depthOf) => Point(S.Counters, itemId, depthOf);

    /// <summary>The world point of a function's button at the depth of the given object; null when none is registered.</summary>
    public static Vector3? FunctionButtonPoint(int functionId, Transform depthOf) => Point(S.FunctionButtons, functionId, depthOf);

    /// <summary>The counter's point when one is registered, else the layout's own end point.</summary>
    public static Vector3 CounterOr(int itemId, Transform? fallback)
        => fallback == null ? Vector3.Zero : CounterPoint(itemId, fallback) ?? fallback.Position;

    private static Vector3? Point(Dictionary<int, Func<Vector2>> map, int id, Transform depthOf)
    {
        var camera = UIManager.UICamera;
        if (camera == null || !map.TryGetValue(id, out var screen)) return null;
        var depth = camera.WorldToScreenPoint(depthOf.Position).Z;
        var p = screen();
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }
}
