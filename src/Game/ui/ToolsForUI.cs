using System.Globalization;
using Engine;
using Kvb.Ui;

/// <summary>Click and press handlers for UI objects and clock texts; the world adds its touch handlers (world/ToolsForUI.World.cs).</summary>
public static partial class ToolsForUI
{
    public static bool AddClickEvent(GameObject? eObject, EventTriggerListener.VoidDelegate? ClickFunction)
        => AddUIEvent(eObject, ClickFunction, EUIEvent.E_Click);

    public static bool AddDownEvent(GameObject? eObject, EventTriggerListener.VoidDelegate? ClickFunction)
        => AddUIEvent(eObject, ClickFunction, EUIEvent.E_Down);

    /// <summary>Places a UI object at a local position: through its rectangle's anchored position when it has one.</summary>
    public static void SetLocalPosition(Transform? t, System.Numerics.Vector3 position)
    {
        if (t == null) return;
        var rect = t.GameObject.GetComponent<Engine.UI.RectTransform>();
        if (rect != null) rect.AnchoredPosition3D = position;
        else t.LocalPosition = position;
    }

    /// <summary>Sets a graphic's own alpha, keeping its colour.</summary>
    public static void SetAlpha(Engine.UI.Graphic? graphic, float alpha)
    {
        if (graphic == null) return;
        var c = graphic.Color;
        c.A = alpha;
        graphic.Color = c;
    }

    public static bool AddUIEvent(GameObject? eObject, EventTriggerListener.VoidDelegate? function, EUIEvent eUIEvent)
    {
        if (eObject == null) return false;
        EventTriggerListener.Get(eObject).AddEvent(eUIEvent, function);
        return true;
    }

    public static EventTriggerListener? AddEvent(GameObject? aObj) => aObj == null ? null : EventTriggerListener.Get(aObj);

    /// <summary>"mm:ss", or "hh:mm:ss" from an hour on or when asked; seconds rounded up, negatives as 0.</summary>
    public static string SecondsToTimeFormat(float fSeconds, bool isIgnoreZeroHour)
    {
        int s = (int)MathF.Ceiling(Math.Max(fSeconds, 0));
        // Formatted in place: a running clock makes only its text each second, not the boxes of its numbers.
        if (s >= 3600 || isIgnoreZeroHour)
            return string.Create(CultureInfo.InvariantCulture, $"{s / 3600:00}:{s / 60 % 60:00}:{s % 60:00}");
        // Under an hour the text is the counts' kept one.
        return GameTools.TimeTool.SecondToString(s);
    }
}
