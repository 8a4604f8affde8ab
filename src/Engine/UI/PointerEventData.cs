using System.Numerics;

namespace Engine.UI;

/// <summary>Data handed with a selection event.</summary>
public class BaseEventData
{
    /// <summary>Set by a receiver that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    public GameObject? SelectedObject => EventSystem.CurrentSelected;
}

/// <summary>One hit of a raycast: the object, the canvas it is on and where it lies in the drawing order.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public GraphicRaycaster? Module;
    public Canvas? Canvas;
    public int SortingOrder;
    /// <summary>Drawing order within the canvas; higher is drawn later (further in front).</summary>
    public int Depth;
    public float Distance;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;
    public bool IsValid => GameObject != null;
}

/// <summary>The state of the pointer as the event system sees it, handed with every pointer event.</summary>
public sealed class PointerEventData : BaseEventData
{
    public MouseButton Button = MouseButton.Left;
    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public Vector2 ScrollDelta;
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;
    /// <summary>The object that received the press (or the click receiver under it).</summary>
    public GameObject? PointerPress;
    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public GameObject? RawPointerPress;
    public GameObject? PointerDrag;
    public GameObject? PointerEnter;
    public bool EligibleForClick;
    public bool Dragging;
    public bool UseDragThreshold = true;
    public int ClickCount;
    public float ClickTime;
    /// <summary>Objects the pointer is over, from the one hit up through its parents.</summary>
    public readonly List<GameObject> Hovered = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;
    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.EventCamera;
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.EventCamera;
}
