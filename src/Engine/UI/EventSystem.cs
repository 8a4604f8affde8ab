using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the mouse (<see cref="Runtime.Input"/>, left button, its edges in order) into UI events, once per frame in the
/// input phase (before other input hooks): every object under the pointer is found by a raycast of all
/// canvases, front-most first, and the front-most one receives enter/exit, down, up, click, begin-drag,
/// drag, end-drag and scroll — each event goes to the first object up the parent chain that answers it.
/// A press selects the nearest object that answers selection; the selected object gets an update every
/// frame. UI in front of the world takes the pointer: the world asks <see cref="IsPointerOverUI"/>.
/// </summary>
public static class EventSystem
{
    private static UiSystem.State S => EngineContext.Current.Ui;

    /// <summary>Pixels the pointer must move after a press before a drag begins.</summary>
    public static int DragThreshold { get => S.DragThreshold; set => S.DragThreshold = value; }
    /// <summary>False: no pointer events are sent.</summary>
    public static bool Enabled { get => S.EventsEnabled; set => S.EventsEnabled = value; }

    private static List<RaycastResult> Hits => S.Hits;

    public static GameObject? CurrentSelected => S.Selected;

    /// <summary>The pointer state of the last processed frame.</summary>
    public static PointerEventData Pointer => S.Pointer;

    /// <summary>Whether the pointer was over a raycast target of a canvas in this frame's processing.</summary>
    public static bool IsPointerOverUI() => S.Pointer.PointerCurrentRaycast.IsValid;

    /// <summary>Whether a screen point (pixels, y down) lies over a raycast target of a canvas now.</summary>
    public static bool IsPointerOverUI(Vector2 screenPosition)
    {
        var probe = S.Probe;
        probe.Clear();
        UiSystem.RaycastAll(screenPosition, probe);
        var over = probe.Count > 0;
        probe.Clear();
        return over;
    }

    /// <summary>Every raycast target under the event's position, front-most first.</summary>
    public static void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        UiSystem.RaycastAll(eventData.Position, results);
    }

    public static void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (go == S.Selected) return;
        data ??= new BaseEventData();
        var old = S.Selected;
        S.Selected = go;
        if (old != null) Execute<IDeselectHandler, BaseEventData>(old, data, static (h, d) => h.OnDeselect(d));
        if (go != null) Execute<ISelectHandler, BaseEventData>(go, data, static (h, d) => h.OnSelect(d));
    }

    /// <summary>Calls every active handler of type <typeparamref name="T"/> on the object itself; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
        => Execute<T, Action<T>>(go, call, static (h, c) => c(h));

    // The frame's own passes hand the event's data along instead of capturing it: a capturing lambda
    // allocates its closure on every call of the method that holds it, whether it sends or not.
    private static bool Execute<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (go == null || !go.ActiveInHierarchy) return false;
        // The handlers as they were when the event came: a handler may add components or destroy them.
        // The copy is a pooled array, so sending an event leaves nothing behind.
        var components = go.Components;
        int count = 0;
        var handlers = System.Buffers.ArrayPool<T>.Shared.Rent(components.Count);
        try
        {
            foreach (var c in components)
                if (c is T t && !c.IsDestroyed) handlers[count++] = t;
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                var h = handlers[i];
                if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
                any = true;
                try { call(h, arg); }
                catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{go.Name}'"); }
            }
            return any;
        }
        finally
        {
            System.Buffers.ArrayPool<T>.Shared.Return(handlers, clearArray: true);
        }
    }

    /// <summary>The first object from <paramref name="go"/> up through its parents that answers <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // Nothing is called on the way, so each object's own components are read in place.
        for (var t = go?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.GameObject;
        return null;
    }

    /// <summary>Sends the event to the first object up the chain that answers it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
        => ExecuteHierarchy<T, Action<T>>(go, call, static (h, c) => c(h));

    private static GameObject? ExecuteHierarchy<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, arg, call);
        return target;
    }

    internal static void Process()
    {
        if (!Enabled) return;
        var p = S.Pointer;
        // No canvas and nothing pressed, dragged, hovered or selected: there is no event to send.
        if (Canvas.All.Count == 0 && S.Selected == null && p.PointerPress == null && p.RawPointerPress == null && p.PointerDrag == null && p.Hovered.Count == 0) return;
        var input = Runtime.Input;
        p.Reset();
        var pos = input.MousePosition;
        var edges = input.ButtonEdges;
        bool clicked = false;
        for (var i = 0; i < edges.Count && !clicked; i++) clicked = edges[i].Button == MouseButton.Left;
        // What lies under the pointer is looked up again only when the pointer did something, or when
        // what it was over went away; a still pointer over an unchanged screen keeps last frame's answer.
        bool look = !S.HasLastPosition || pos != p.Position || clicked || input.WheelDelta != 0
                    || p.PointerCurrentRaycast.GameObject is { } was && (!was || !was.ActiveInHierarchy);
        p.Delta = S.HasLastPosition ? pos - p.Position : Vector2.Zero;
        p.Position = pos;
        S.HasLastPosition = true;

        if (look)
        {
            UiSystem.PrepareCanvases();
            UiSystem.RaycastAll(pos, Hits);
            p.PointerCurrentRaycast = Hits.Count > 0 ? Hits[0] : default;
        }
        var over = p.PointerCurrentRaycast.GameObject;

        // The left button's presses and releases of this frame in the order they happened, each where
        // it happened: a short click between two frames is a press and a click like any other.
        bool released = false;
        for (var i = 0; i < edges.Count; i++)
        {
            var edge = edges[i];
            if (edge.Button != MouseButton.Left) continue;
            var at = over;
            if (edge.Position != pos)
            {
                p.Position = edge.Position;
                UiSystem.RaycastAll(edge.Position, Hits);
                p.PointerCurrentRaycast = Hits.Count > 0 ? Hits[0] : default;
                at = p.PointerCurrentRaycast.GameObject;
            }
            if (edge.Down) Press(p, at, edge.Position);
            else Release(p, at);
            released = !edge.Down;
            if (edge.Position != pos)
            {
                p.Position = pos;
                UiSystem.RaycastAll(pos, Hits);
                p.PointerCurrentRaycast = Hits.Count > 0 ? Hits[0] : default;
            }
        }
        HandleHover(p, over);
        if (!released) HandleDrag(p);

        if (input.WheelDelta != 0 && over != null)
        {
            p.ScrollDelta = new Vector2(0, input.WheelDelta);
            ExecuteHierarchy<IScrollHandler, PointerEventData>(over, p, static (h, p) => h.OnScroll(p));
            p.ScrollDelta = Vector2.Zero;
        }

        if (S.Selected != null)
        {
            if (!S.Selected) S.Selected = null;
            else if (S.Selected.GetComponent<IUpdateSelectedHandler>() != null)
                Execute<IUpdateSelectedHandler, BaseEventData>(S.Selected, S.UpdateSelectedData, static (h, data) =>
                {
                    // One event data serves every frame's update; each handler still gets it unused.
                    data.Reset();
                    h.OnUpdateSelected(data);
                });
        }
    }

    private static void Press(PointerEventData p, GameObject? over, Vector2 pos)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.PressPosition = pos;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        var selectable = GetEventHandler<ISelectHandler>(over);
        if (selectable != S.Selected) SetSelectedGameObject(selectable, p);

        var pressedGo = ExecuteHierarchy<IPointerDownHandler, PointerEventData>(over, p, static (h, p) => h.OnPointerDown(p))
                        ?? GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        p.ClickCount = pressedGo != null && pressedGo == p.PointerPress && now - p.ClickTime < 0.3f ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        p.PointerPress = pressedGo;
        p.RawPointerPress = over;
        p.PointerDrag = GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag != null) Execute<IInitializePotentialDragHandler, PointerEventData>(p.PointerDrag, p, static (h, p) => h.OnInitializePotentialDrag(p));
    }

    private static void Release(PointerEventData p, GameObject? over)
    {
        if (p.PointerPress != null) Execute<IPointerUpHandler, PointerEventData>(p.PointerPress, p, static (h, p) => h.OnPointerUp(p));
        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        if (p.PointerPress != null && p.PointerPress == clickHandler && p.EligibleForClick)
            Execute<IPointerClickHandler, PointerEventData>(p.PointerPress, p, static (h, p) => h.OnPointerClick(p));
        if (p.PointerDrag != null && p.Dragging)
            Execute<IEndDragHandler, PointerEventData>(p.PointerDrag, p, static (h, p) => h.OnEndDrag(p));
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    private static void HandleDrag(PointerEventData p)
    {
        if (p.PointerDrag == null || !Runtime.Input.IsMouseButtonDown(MouseButton.Left)) return;
        if (!p.Dragging)
        {
            bool far = !p.UseDragThreshold || (p.Position - p.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!far) return;
            Execute<IBeginDragHandler, PointerEventData>(p.PointerDrag, p, static (h, p) => h.OnBeginDrag(p));
            p.Dragging = true;
        }
        if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
        {
            Execute<IPointerUpHandler, PointerEventData>(p.PointerPress, p, static (h, p) => h.OnPointerUp(p));
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        if (p.IsPointerMoving()) Execute<IDragHandler, PointerEventData>(p.PointerDrag!, p, static (h, p) => h.OnDrag(p));
    }

    // A scratch list of the hover pass; runs side by side each have their own thread.
    [ThreadStatic] private static List<GameObject>? s_Chain;
    private static List<GameObject> Chain => s_Chain ??= new();

    private static bool SameSet(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!b.Contains(a[i])) return false;
        return true;
    }

    private static void HandleHover(PointerEventData p, GameObject? over)
    {
        var chain = Chain;
        chain.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        // Nothing left and nothing entered: the usual frame, which then copies nothing.
        if (SameSet(chain, p.Hovered))
        {
            chain.Clear();
            p.PointerEnter = over;
            return;
        }
        foreach (var old in new ListSnapshot<GameObject>(p.Hovered))
            if (!chain.Contains(old))
            {
                p.Hovered.Remove(old);
                if (old) Execute<IPointerExitHandler, PointerEventData>(old, p, static (h, p) => h.OnPointerExit(p));
            }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var go = chain[i];
            if (p.Hovered.Contains(go)) continue;
            p.Hovered.Add(go);
            Execute<IPointerEnterHandler, PointerEventData>(go, p, static (h, p) => h.OnPointerEnter(p));
        }
        chain.Clear();
        p.PointerEnter = over;
    }
}
