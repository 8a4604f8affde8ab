using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI module's frame work. In its input slot (before the gestures, so the world's input sees
/// <see cref="EventSystem.IsPointerOverUI()"/> up to date) it processes pointer events, sizing the
/// canvases and running the layouts first when the pointer did something; in its drawing slot (after the world) it draws the canvases in
/// increasing sorting order, each tree depth first in sibling order.
/// </summary>
internal static class UiSystem
{
    /// <summary>The canvases and the pointer state of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<Canvas> Canvases = new();
        public PointerEventData Pointer = new();
        public GameObject? Selected;
        public bool HasLastPosition;
        public readonly List<RaycastResult> Hits = new();
        // The hits of a point asked about outside the pointer pass, which may be asked from within it.
        public readonly List<RaycastResult> Probe = new();
        public int DragThreshold = 10;
        public bool EventsEnabled = true;
        // Scratch of one pass, reused so that a frame allocates nothing.
        public readonly List<Canvas> Order = new();
        public readonly List<(int Canvas, RaycastResult Hit)> Found = new();
        public readonly List<ILayoutController> Controllers = new();
        public readonly BaseEventData UpdateSelectedData = new();
        public UiDrawContext? DrawContext;
    }

    private static State S => EngineContext.Current.Ui;

    // The canvases are laid out here only when the pointer is looked up (see EventSystem.Process);
    // the drawing slot lays them out every frame.
    internal static void ProcessInput() => EventSystem.Process();

    internal static void DrawFrame()
    {
        PrepareCanvases();
        Draw();
    }

    /// <summary>Root canvases in drawing order (a fresh list).</summary>
    public static List<Canvas> DrawOrder() => new(SortedCanvases());

    // The root canvases in drawing order, in a list of the context's that the next call refills.
    private static List<Canvas> SortedCanvases()
    {
        var list = S.Order;
        list.Clear();
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && all[i].IsRootCanvas) list.Add(all[i]);
        // Few canvases, and Seq makes every key distinct: an insertion sort, which needs no comparer object.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(list[j], c) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
        return list;
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        float da = a.RenderMode == RenderMode.ScreenSpaceCamera ? a.PlaneDistance : 0;
        float db = b.RenderMode == RenderMode.ScreenSpaceCamera ? b.PlaneDistance : 0;
        if (da != db) return db.CompareTo(da);
        return a.Seq.CompareTo(b.Seq);
    }

    /// <summary>Scales and places the canvases and lays out their trees.</summary>
    public static void PrepareCanvases()
    {
        if (Canvas.All.Count == 0) return;
        var order = SortedCanvases();
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            canvas.GameObject.GetComponent<CanvasScaler>()?.Apply();
            canvas.UpdatePlacement();
            SyncTree(canvas.Transform);
            if (Layout.Run(canvas.GameObject, S.Controllers)) SyncTree(canvas.Transform);
        }
    }

    private static void SyncTree(Transform t)
    {
        t.GameObject.GetComponent<RectTransform>()?.Sync();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) SyncTree(children[i]);
    }

    private static bool Sees(Canvas canvas)
    {
        if (!canvas.IsVisible) return false;
        var cam = canvas.DrawCamera;
        return cam == null || (cam.CullingMask & (1 << canvas.GameObject.Layer)) != 0;
    }

    private static void Draw()
    {
        if (Canvas.All.Count == 0) return;
        var renderer = Runtime.Renderer;
        var order = SortedCanvases();
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (!Sees(canvas)) continue;
            // One context for every canvas of every frame: a frame's drawing allocates nothing.
            var ctx = S.DrawContext ??= new UiDrawContext { Renderer = renderer, Canvas = canvas };
            ctx.Renderer = renderer;
            ctx.Canvas = canvas;
            ctx.Camera = canvas.DrawCamera;
            ctx.Alpha = 1;
            DrawNode(ctx, canvas.GameObject, 1f);
        }
        renderer.SetGrey(false);
    }

    // The node's components are walked in place: drawing adds and removes none.
    private static float GroupAlpha(GameObject go, float alpha)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsDestroyed: false, IsActiveAndEnabled: true } g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        return alpha;
    }

    private static void DrawNode(UiDrawContext ctx, GameObject go, float alpha)
    {
        if (!go.ActiveSelf) return;
        alpha = GroupAlpha(go, alpha);
        if (alpha <= 0) return;
        ctx.Alpha = alpha;
        var components = go.Components;
        Mask? mask = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Mask m) { mask ??= m; continue; }
            if (c is not Graphic { IsActiveAndEnabled: true } g) continue;
            ctx.Renderer.SetGrey(g.Material?.IsGrey == true);
            try { g.Draw(ctx); }
            catch (Exception e) { Log.Exception(e, $"drawing {g.GetType().Name} on '{go.Name}'"); }
        }
        bool clip = mask != null && mask.IsActiveAndEnabled;
        if (clip) ctx.Renderer.PushClip(ScreenBounds(ctx.Camera, go.GetComponent<RectTransform>()!));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(ctx, children[i].GameObject, alpha);
        if (clip) ctx.Renderer.PopClip();
    }

    private static Rect ScreenBounds(Camera? cam, RectTransform rt)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        rt.GetWorldCorners(w);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in w)
        {
            var s = RectTransformUtility.WorldToScreenPoint(cam, p);
            x0 = Math.Min(x0, s.X); y0 = Math.Min(y0, s.Y); x1 = Math.Max(x1, s.X); y1 = Math.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Every raycast target under a screen point, front-most first.</summary>
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        if (Canvas.All.Count == 0) return;
        var found = S.Found;
        found.Clear();
        var order = SortedCanvases();
        for (int ci = 0; ci < order.Count; ci++)
        {
            var canvas = order[ci];
            var raycaster = canvas.GameObject.GetComponent<GraphicRaycaster>();
            if (raycaster == null || !raycaster.IsActiveAndEnabled || !canvas.IsVisible) continue;
            var cam = canvas.EventCamera;
            if (cam != null && !cam.PixelRect.Contains(screen)) continue;
            int depth = 0;
            var walk = new RaycastWalk(canvas, raycaster, cam, screen, ci, found);
            walk.Node(canvas.GameObject, true, ref depth);
        }
        found.Sort(FrontFirst);
        foreach (var f in found) results.Add(f.Hit);
        found.Clear();
    }

    private static readonly Comparison<(int Canvas, RaycastResult Hit)> FrontFirst =
        (a, b) => a.Canvas != b.Canvas ? b.Canvas.CompareTo(a.Canvas) : b.Hit.Depth.CompareTo(a.Hit.Depth);

    private readonly struct RaycastWalk(Canvas canvas, GraphicRaycaster raycaster, Camera? cam, Vector2 screen, int canvasIndex,
        List<(int, RaycastResult)> found)
    {
        public void Node(GameObject go, bool blocks, ref int depth)
        {
            if (!go.ActiveSelf) return;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { IsDestroyed: false, IsActiveAndEnabled: true } g)
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            var rt = go.GetComponent<RectTransform>();
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsDestroyed: false } graphic || !graphic.IsActiveAndEnabled) continue;
                depth++;
                if (!blocks || !graphic.RaycastTarget || rt == null) continue;
                if (!Hit(rt, out var local, out var world)) continue;
                if (!graphic.IsRaycastLocationValid(local)) continue;
                if (raycaster.IgnoreReversedGraphics && IsReversed(go.Transform)) continue;
                found.Add((canvasIndex, new RaycastResult
                {
                    GameObject = go, Module = raycaster, Canvas = canvas, SortingOrder = canvas.SortingOrder,
                    Depth = depth, ScreenPosition = screen, WorldPosition = world,
                    Distance = cam == null ? 0 : Vector3.Distance(cam.Transform.Position, world),
                }));
            }
            var mask = go.GetComponent<Mask>();
            if (mask != null && mask.IsActiveAndEnabled && rt != null && !Hit(rt, out _, out _)) return;
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) Node(children[i].GameObject, blocks, ref depth);
        }

        private bool Hit(RectTransform rt, out Vector2 local, out Vector3 world)
        {
            local = default;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screen, cam, out world)) return false;
            var l = rt.Transform.InverseTransformPoint(world);
            local = new Vector2(l.X, l.Y);
            return rt.ContainsLocal(local);
        }

        private bool IsReversed(Transform t)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            var view = cam == null ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
            return Vector3.Dot(forward, view) < 0;
        }
    }
}
