using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI module's frame work. In its input slot (before the gestures, so the world's input sees
/// <see cref="EventSystem.IsPointerOverUI()"/> up to date) it sizes the canvases, runs the layouts and
/// processes pointer events; in its drawing slot (after the world) it draws the canvases in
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
        public int DragThreshold = 10;
        public bool EventsEnabled = true;
    }

    internal static void ProcessInput()
    {
        PrepareCanvases();
        EventSystem.Process();
    }

    internal static void DrawFrame()
    {
        PrepareCanvases();
        Draw();
    }

    /// <summary>Root canvases in drawing order.</summary>
    public static List<Canvas> DrawOrder()
    {
        var list = Canvas.All.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToList();
        list.Sort((a, b) =>
        {
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            float da = a.RenderMode == RenderMode.ScreenSpaceCamera ? a.PlaneDistance : 0;
            float db = b.RenderMode == RenderMode.ScreenSpaceCamera ? b.PlaneDistance : 0;
            if (da != db) return db.CompareTo(da);
            return a.Seq.CompareTo(b.Seq);
        });
        return list;
    }

    /// <summary>Scales and places the canvases and lays out their trees.</summary>
    public static void PrepareCanvases()
    {
        if (Canvas.All.Count == 0) return;
        foreach (var canvas in DrawOrder())
        {
            canvas.GameObject.GetComponent<CanvasScaler>()?.Apply();
            canvas.UpdatePlacement();
            SyncTree(canvas.Transform);
            if (Layout.Run(canvas.GameObject)) SyncTree(canvas.Transform);
        }
    }

    private static void SyncTree(Transform t)
    {
        t.GameObject.GetComponent<RectTransform>()?.Sync();
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf) SyncTree(child);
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
        foreach (var canvas in DrawOrder())
        {
            if (!Sees(canvas)) continue;
            var ctx = new UiDrawContext { Renderer = renderer, Canvas = canvas, Camera = canvas.DrawCamera };
            DrawNode(ctx, canvas.GameObject, 1f);
        }
        renderer.SetGrey(false);
    }

    private static float GroupAlpha(GameObject go, float alpha)
    {
        foreach (var g in go.GetComponents<CanvasGroup>())
            if (g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        return alpha;
    }

    private static void DrawNode(UiDrawContext ctx, GameObject go, float alpha)
    {
        if (!go.ActiveSelf) return;
        alpha = GroupAlpha(go, alpha);
        if (alpha <= 0) return;
        ctx.Alpha = alpha;
        foreach (var g in go.GetComponents<Graphic>())
            if (g.IsActiveAndEnabled)
            {
                ctx.Renderer.SetGrey(g.Material?.IsGrey == true);
                try { g.Draw(ctx); }
                catch (Exception e) { Log.Exception(e, $"drawing {g.GetType().Name} on '{go.Name}'"); }
            }
        var mask = go.GetComponent<Mask>();
        bool clip = mask != null && mask.IsActiveAndEnabled;
        if (clip) ctx.Renderer.PushClip(ScreenBounds(ctx.Camera, go.GetComponent<RectTransform>()!));
        foreach (var child in go.Transform.Children.ToArray()) DrawNode(ctx, child.GameObject, alpha);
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
        var found = new List<(int Canvas, RaycastResult Hit)>();
        var order = DrawOrder();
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
        found.Sort((a, b) => a.Canvas != b.Canvas ? b.Canvas.CompareTo(a.Canvas) : b.Hit.Depth.CompareTo(a.Hit.Depth));
        foreach (var f in found) results.Add(f.Hit);
    }

    private readonly struct RaycastWalk(Canvas canvas, GraphicRaycaster raycaster, Camera? cam, Vector2 screen, int canvasIndex,
        List<(int, RaycastResult)> found)
    {
        public void Node(GameObject go, bool blocks, ref int depth)
        {
            if (!go.ActiveSelf) return;
            foreach (var g in go.GetComponents<CanvasGroup>())
                if (g.IsActiveAndEnabled) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            var rt = go.GetComponent<RectTransform>();
            foreach (var graphic in go.GetComponents<Graphic>())
            {
                if (!graphic.IsActiveAndEnabled) continue;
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
            foreach (var child in go.Transform.Children.ToArray()) Node(child.GameObject, blocks, ref depth);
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
