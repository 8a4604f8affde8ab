using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Draws the world in the render phase of every frame: cameras in increasing depth (ties in the order
/// they were enabled), each clearing its area as its clear flags say, then its renderers in sorting order
/// (see <see cref="Renderer"/>), then whatever draws after that camera (<see cref="CameraRendered"/>:
/// canvases that render through it). Sorting reuses its buffers, so a steady frame allocates nothing.
/// The sort moves 16-byte keys, not the drawn items: each key packs the sorting layer, the order in
/// layer, the depth and the item's place in collection order, which is enabling order.
/// </summary>
public static class RenderPipeline
{
    // A visible renderer of this camera's frame. A sprite of one plain quad carries what drawing sends
    // (its screen edges worked out), so drawing in sorted order reads nothing else; any other has its
    // matrix at the same place in the pass's matrices and is drawn from its entry.
    private struct DrawItem
    {
        // Set for a plain quad, drawn with its entry's texture; clear when the item is drawn from its entry.
        public bool Plain;
        // Its material's grey state, read while culling.
        public bool Grey;
        // Its texture's instance number: drawing tells a quad that goes on with the run from this alone,
        // and looks at the entry only for the first quad of a run.
        public int Texture;
        public Vector4 Uv;
        public Color Tint;
        public float Left, Top, Right, Bottom;
        // The renderer's place in the kept entries, which also hold the bounds culling read.
        public int Entry;
    }

    internal enum EntryKind : byte
    {
        /// <summary>A sprite of one plain quad, drawn from what the entry keeps.</summary>
        Quad,
        /// <summary>Any other renderer: asked for its bounds and sorting every frame, and drawn by itself.</summary>
        Own,
    }

    /// <summary>
    /// What drawing reads of one enabled renderer, kept side by side with the others in enabling order,
    /// so that a frame walks one array instead of going from renderer to object to sprite for each. A
    /// change to the renderer, its sprite choice or its object's layer marks the entry stale, and it is
    /// read again before the next drawing. The transform writes its position into its renderer's entry
    /// whenever it moves; any other world matrix is read from the transform, which keeps it until
    /// something moves. Only whether the sprite or its texture was destroyed is looked at every frame,
    /// as nothing tells the entry of that.
    /// </summary>
    internal struct Entry
    {
        public Renderer Renderer;
        public Transform Transform;
        public Sprite? Sprite;
        // Null when the sprite has nothing to draw.
        public Texture2D? Texture;
        public Material? Material;
        public Renderer? Owner;
        public Rect Bounds;
        // u0, v0, u1, v1 with the flips applied.
        public Vector4 Uv;
        public Color Tint;
        public int SortingLayer, SortingOrder, LayerBit;
        // Whether the transform's local position alone places it (a root neither turned nor scaled), the
        // position then in the kept positions; both written by the transform, into the one entry it keeps placed.
        public EntryKind Kind;
        public bool Stale, FiniteBounds, ShiftedRoot;
    }

    // Reads the renderer again into its entry.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Keep(ref Entry e, State state, int slot)
    {
        var r = e.Renderer;
        e.Stale = false;
        e.Transform = r.Transform;
        if (!e.Transform.TryPlaceInto(state, slot)) e.ShiftedRoot = false;
        e.Owner = r.DrawingOwner;
        e.Material = r.OwnMaterial;
        e.LayerBit = 1 << r.GameObject.Layer;
        e.SortingLayer = r.SortingLayerForDrawing;
        e.SortingOrder = r.SortingOrderForDrawing;
        e.Kind = r is SpriteRenderer sprite && sprite.KeepQuad(ref e) ? EntryKind.Quad : EntryKind.Own;
        if (e.Kind == EntryKind.Own) { e.Sprite = null; e.Texture = null; }
    }

    // Layer value, order in layer and depth, each mapped to an unsigned number in the same order,
    // and the item's index.
    private readonly struct DrawKey(ulong high, ulong low) : IComparable<DrawKey>
    {
        public readonly ulong High = high, Low = low;

        public uint Layer => (uint)(High >> 32);
        public uint Order => (uint)High;
        public uint Depth => (uint)(Low >> 32);
        public int Index => (int)(uint)Low;

        public int CompareTo(DrawKey other) => High != other.High ? High.CompareTo(other.High) : Low.CompareTo(other.Low);
    }

    // Scratch space of the drawing passes, one per thread (made at the thread's first pass): runs side by
    // side (tests) draw at once. The pass reads it once and holds it, as every read of a thread's own
    // field is a lookup.
    [ThreadStatic] private static Pass? t_Pass;

    /// <summary>The cameras, renderers, shared materials and drawing diagnostics of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<Camera> Cameras = new();
        /// <summary>Enabled renderers in enabling order; a renderer that left leaves a gap until the list is read.</summary>
        public readonly List<Renderer?> Renderers = new();
        /// <summary>What drawing keeps of each renderer of <see cref="Renderers"/>, at the same places.</summary>
        public Entry[] Entries = new Entry[16];
        /// <summary>
        /// The local positions of the entries' transforms, at the same places, apart from the entries:
        /// a transform moved every frame writes a small array that stays near at hand.
        /// </summary>
        public Vector3[] Positions = new Vector3[16];
        public int RendererGaps;
        public Material? DefaultMaterial, GreyMaterial;
        public Action<Camera>? CameraRendered;
        public int LastDrawnCount;
        public int LastImageEffects;
        public List<Renderer>? DrawLog;
    }

    private static State S => EngineContext.Current.Rendering;

    /// <summary>Raised after a camera has drawn its renderers, inside its clip area.</summary>
    public static event Action<Camera>? CameraRendered { add => S.CameraRendered += value; remove => S.CameraRendered -= value; }

    /// <summary>Renderers drawn in the last frame (diagnostics and tests).</summary>
    public static int LastDrawnCount { get => S.LastDrawnCount; private set => S.LastDrawnCount = value; }

    /// <summary>Camera pictures the last frame drew through an image effect (diagnostics and tests).</summary>
    public static int LastImageEffectCount => S.LastImageEffects;

    /// <summary>The renderers the last frame drew, in draw order, when recording is on (tests).</summary>
    public static List<Renderer>? DrawLog { get => S.DrawLog; set => S.DrawLog = value; }

    internal static void RenderFrame()
    {
        var target = Runtime.Renderer;
        var pass = t_Pass ??= new Pass();
        var byDepth = pass.Cameras;
        byDepth.Clear();
        // By index: walking the read-only list through its interface would box an enumerator each frame.
        var cameras = Camera.AllCameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) byDepth.Add(cameras[i]);
        // Stable by depth: insertion sort keeps enabling order for equal depths.
        for (int i = 1; i < byDepth.Count; i++)
        {
            var c = byDepth[i];
            int j = i - 1;
            while (j >= 0 && byDepth[j].Depth > c.Depth) { byDepth[j + 1] = byDepth[j]; j--; }
            byDepth[j + 1] = c;
        }
        DrawLog?.Clear();
        LastDrawnCount = 0;
        S.LastImageEffects = 0;
        foreach (var camera in byDepth) pass.RenderCamera(camera, target);
        byDepth.Clear();
    }

    // The kept keys and order grow as the pass would grow them, with what they hold.
    internal static void ReserveKeptRoom(Camera camera, int items)
    {
        if (items <= 0) return;
        if (camera.KeptKeys == null || camera.KeptKeys.Length < 2 * items)
        {
            var keys = new ulong[Pass.Room(2 * items, 32)];
            camera.KeptKeys?.CopyTo(keys, 0);
            camera.KeptKeys = keys;
        }
        if (camera.KeptDrawOrder == null || camera.KeptDrawOrder.Length < items)
        {
            var order = new int[Pass.Room(items, 16)];
            camera.KeptDrawOrder?.CopyTo(order, 0);
            camera.KeptDrawOrder = order;
        }
    }

    private sealed class Pass
    {
        public readonly List<Camera> Cameras = new();
        private DrawItem[] _items = new DrawItem[256];
        private Matrix4x4[] _matrices = new Matrix4x4[256];
        private DrawKey[] _keys = new DrawKey[256];
        private ulong[] _packed = new ulong[256];
        private int[] _drawOrder = new int[256];

        public void RenderCamera(Camera camera, IRenderer target)
        {
            var view = new RenderView(camera, target);
            var rect = view.PixelRect;
            if (rect.Width <= 0 || rect.Height <= 0) return;
            var effect = ImageEffectOf(camera);
            // The offscreen picture is cut to the camera's area when it reaches the screen, so it needs no clip.
            bool offscreen = effect != null && target.BeginImageEffect();
            bool clip = !offscreen && (rect.X > 0 || rect.Y > 0 || rect.XMax < target.Width || rect.YMax < target.Height);
            if (clip) target.PushClip(rect);
            try
            {
                if (camera.ClearFlags == CameraClearFlags.SolidColor) target.DrawRect(rect, camera.BackgroundColor);
                int n = Collect(view);
                int[] order;
                if (SameKeys(camera, n)) order = camera.KeptDrawOrder!;
                else
                {
                    if (KeptOrderHolds(camera, n)) order = camera.KeptDrawOrder!;
                    else
                    {
                        SortKeys(n);
                        KeepOrder(camera, n);
                        order = _drawOrder;
                    }
                    KeepKeys(camera, n);
                }
                // Held for the whole camera: a renderer enabled while drawing may move the entries to a
                // larger array, and the items point into this one.
                var entries = S.Entries;
                Draw(view, order, n, entries);
                FlushRun(target);
                LastDrawnCount += n;
                S.CameraRendered?.Invoke(camera);
            }
            finally
            {
                _runQuads = 0;
                _runTexture = null;
                target.SetGrey(false);
                if (clip) target.PopClip();
                if (offscreen) EndImageEffect(target, rect, effect!);
            }
        }

        // Draws the items in order. A failure is logged and drawing goes on with the next item; the
        // handler sits outside the loop, so a frame that fails nowhere is a plain loop.
        private void Draw(in RenderView view, int[] order, int n, Entry[] entries)
        {
            var target = view.Target;
            var items = _items;
            var matrices = _matrices;
            var log = DrawLog;
            int i = 0;
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        int at = order[i];
                        ref var it = ref items[at];
                        log?.Add(entries[it.Entry].Renderer);
                        if (it.Plain)
                        {
                            AddPlainToRun(view, ref it, entries);
                            continue;
                        }
                        ref var e = ref entries[it.Entry];
                        ref readonly var m = ref matrices[at];
                        if (e.Kind != EntryKind.Quad || !AddToRun(view, ref e, m))
                        {
                            FlushRun(target);
                            e.Renderer.DrawShaded(view, m, e.Bounds);
                        }
                    }
                }
                catch (Exception x)
                {
                    var r = entries[items[order[i]].Entry].Renderer;
                    Log.Exception(x, $"drawing {r.GetType().Name} on '{r.Name}'");
                    i++;
                }
            }
            FlushRun(target);
        }

        private void AddPlainToRun(in RenderView view, ref DrawItem it, Entry[] entries)
        {
            bool grey = it.Grey;
            int texture = it.Texture, quads = _runQuads;
            if (quads > 0 && (texture != _runTextureNumber || grey != _runGrey))
            {
                FlushRun(view.Target);
                quads = 0;
            }
            // A run keeps its texture and grey state from its first quad: storing a reference costs a
            // barrier, and the rest of the run has the same.
            if (quads == 0)
            {
                _runTexture = entries[it.Entry].Texture;
                _runTextureNumber = texture;
                _runGrey = grey;
            }
            if (quads == _runTints.Length) GrowRun();
            int at = quads * 4;
            RenderView.PlainQuad(it.Left, it.Top, it.Right, it.Bottom, it.Uv.X, it.Uv.Y, it.Uv.Z, it.Uv.W,
                _runCorners.AsSpan(at, 4), _runUvs.AsSpan(at, 4));
            _runTints[quads] = it.Tint;
            _runQuads = quads + 1;
        }

        private void GrowRun()
        {
            Array.Resize(ref _runCorners, _runCorners.Length * 2);
            Array.Resize(ref _runUvs, _runUvs.Length * 2);
            Array.Resize(ref _runTints, _runTints.Length * 2);
        }

        // Sprites of one quad that follow each other in the draw order with one texture and one grey state
        // go to the target in one call, in order, with the corners each would have sent alone.
        private Vector2[] _runCorners = new Vector2[256 * 4], _runUvs = new Vector2[256 * 4];
        private Color[] _runTints = new Color[256];
        private int _runQuads;
        private Texture2D? _runTexture;
        private int _runTextureNumber;
        private bool _runGrey;

        private bool AddToRun(in RenderView view, ref Entry e, in Matrix4x4 localToCamera)
        {
            var material = e.Material ?? view.DefaultMaterial;
            // Through the fan the sprite draws itself.
            if (material.IsFan) return false;
            var texture = e.Texture!;
            bool grey = material.IsGrey;
            if (_runQuads > 0 && (!ReferenceEquals(texture, _runTexture) || grey != _runGrey)) FlushRun(view.Target);
            if (_runQuads == _runTints.Length) GrowRun();
            _runTexture = texture;
            _runTextureNumber = texture.GetInstanceID();
            _runGrey = grey;
            int at = _runQuads * 4;
            var b = e.Bounds;
            view.QuadCorners(localToCamera, b.XMin, b.YMin, b.XMax, b.YMax, e.Uv.X, e.Uv.Y, e.Uv.Z, e.Uv.W, _runCorners.AsSpan(at, 4), _runUvs.AsSpan(at, 4));
            _runTints[_runQuads] = e.Tint;
            _runQuads++;
            return true;
        }

        private void FlushRun(IRenderer target)
        {
            int quads = _runQuads;
            if (quads == 0) return;
            _runQuads = 0;
            var texture = _runTexture!;
            _runTexture = null;
            target.SetGrey(_runGrey);
            target.DrawQuads(texture, _runCorners.AsSpan(0, quads * 4), _runUvs.AsSpan(0, quads * 4), _runTints.AsSpan(0, quads));
        }

        private static IImageEffect? ImageEffectOf(Camera camera)
        {
            foreach (var c in camera.GameObject.Components)
                if (c is IImageEffect e && (c is not Behaviour b || b.IsActiveAndEnabled)) return e;
            return null;
        }

        private static void EndImageEffect(IRenderer target, Rect rect, IImageEffect effect)
        {
            Material? material = null;
            try { material = effect.OnRenderImage(); }
            catch (Exception e) { Log.Exception(e, $"image effect {effect.GetType().Name}"); }
            target.EndImageEffect(rect, material);
            S.LastImageEffects++;
        }

        private int Collect(in RenderView view)
        {
            var live = Renderer.LiveRenderers;
            var ranks = SortingLayer.Ranks;
            int mask = view.Camera.CullingMask, n = 0;
            var worldToCamera = view.WorldToCamera;
            bool cameraOnlyShifts = OnlyShifts(worldToCamera);
            var items = _items;
            var keys = _keys;
            var state = S;
            var entries = state.Entries;
            var positions = state.Positions;
            // Nothing enables or disables a renderer while the list is read. The list holds exactly the
            // active and enabled renderers, so a kept sprite needs no look at its object to be drawn.
            int count = live.Count;
            bool plainShifts = cameraOnlyShifts && view.Orthographic;
            for (int i = 0; i < count; i++)
            {
                if (plainShifts && (i = CollectShifted(view, entries, positions, i, count, ref n)) == count) break;
                ref var e = ref entries[i];
                if (e.Stale) Keep(ref e, state, i);
                Rect b;
                int layer, order;
                if (e.Kind == EntryKind.Quad)
                {
                    var texture = e.Texture;
                    if (texture is null || (mask & e.LayerBit) == 0 || e.Sprite!.IsDestroyed || texture.IsDestroyed) continue;
                    if (e.Owner is { IsDestroyed: false }) continue;
                    b = e.Bounds;
                    layer = e.SortingLayer;
                    order = e.SortingOrder;
                }
                else
                {
                    var r = e.Renderer;
                    if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
                    if (r.DrawingOwner is { IsDestroyed: false }) continue;
                    if (!r.TryGetLocalBounds(out b)) continue;
                    e.Bounds = b;
                    layer = r.SortingLayerForDrawing;
                    order = r.SortingOrderForDrawing;
                }
                if (n == items.Length)
                {
                    Array.Resize(ref _items, n * 2);
                    Array.Resize(ref _keys, n * 2);
                    Array.Resize(ref _packed, n * 2);
                    Array.Resize(ref _drawOrder, n * 2);
                    Array.Resize(ref _matrices, n * 2);
                    items = _items;
                    keys = _keys;
                }
                if (cameraOnlyShifts && e.Kind == EntryKind.Quad && e.FiniteBounds && e.ShiftedRoot)
                {
                    // The world matrix is the translation by the position, and the camera adds its shift:
                    // the numbers below are those the matrices give, without making either.
                    ref readonly var p = ref positions[i];
                    float x = p.X + worldToCamera.M41, y = p.Y + worldToCamera.M42, depth = p.Z + worldToCamera.M43;
                    if (!view.IsVisible(Least(b.XMin, b.XMax) + x, Least(b.YMin, b.YMax) + y, Most(b.XMin, b.XMax) + x, Most(b.YMin, b.YMax) + y, depth)) continue;
                    ref var shifted = ref items[n];
                    shifted.Entry = i;
                    Material shiftedMaterial;
                    if (!(shiftedMaterial = e.Material ?? view.DefaultMaterial).IsFan
                        && view.TryShiftedEdges(x, y, b.XMin, b.YMin, b.XMax, b.YMax, out shifted.Left, out shifted.Top, out shifted.Right, out shifted.Bottom))
                    {
                        shifted.Plain = true;
                        shifted.Grey = shiftedMaterial.IsGrey;
                        shifted.Texture = e.Texture!.GetInstanceID();
                        shifted.Uv = e.Uv;
                        shifted.Tint = e.Tint;
                    }
                    else
                    {
                        shifted.Plain = false;
                        _matrices[n] = Matrix4x4.CreateTranslation(x, y, depth);
                    }
                    keys[n] = Key(layer >= 0 && layer < ranks.Length ? ranks[layer] : 0, order, depth, n);
                    n++;
                    continue;
                }
                ref readonly var world = ref e.Transform.LocalToWorldRef;
                float z;
                Matrix4x4 m;
                if (cameraOnlyShifts && world.M14 == 0 && world.M24 == 0 && world.M34 == 0 && world.M44 == 1)
                {
                    // The product with a shift: the same numbers, added once, that the full product gives.
                    m = world;
                    m.M41 += worldToCamera.M41;
                    m.M42 += worldToCamera.M42;
                    m.M43 += worldToCamera.M43;
                    z = m.M43;
                    if (m.M12 == 0 && m.M21 == 0 && (e.Kind == EntryKind.Quad ? e.FiniteBounds : IsFinite(b)))
                    {
                        // Unturned (most sprites): x comes from the local x alone and y from the local y
                        // alone. The parts left out are zeros, so the box is the one the full sum gives.
                        float x0 = b.XMin * m.M11, x1 = b.XMax * m.M11, y0 = b.YMin * m.M22, y1 = b.YMax * m.M22;
                        if (!view.IsVisible(Least(x0, x1) + m.M41, Least(y0, y1) + m.M42, Most(x0, x1) + m.M41, Most(y0, y1) + m.M42, z)) continue;
                    }
                    else if (!Visible(view, m, b, out z)) continue;
                }
                else
                {
                    m = world * worldToCamera;
                    if (!Visible(view, m, b, out z)) continue;
                }
                ref var item = ref items[n];
                item.Entry = i;
                Material material;
                if (e.Kind == EntryKind.Quad && !(material = e.Material ?? view.DefaultMaterial).IsFan
                    && view.TryPlainEdges(m, b.XMin, b.YMin, b.XMax, b.YMax, out item.Left, out item.Top, out item.Right, out item.Bottom))
                {
                    item.Plain = true;
                    item.Grey = material.IsGrey;
                    item.Texture = e.Texture!.GetInstanceID();
                    item.Uv = e.Uv;
                    item.Tint = e.Tint;
                }
                else
                {
                    item.Plain = false;
                    _matrices[n] = m;
                }
                keys[n] = Key(layer >= 0 && layer < ranks.Length ? ranks[layer] : 0, order, z, n);
                n++;
            }
            return n;
        }

        // The sprites most frames are made of (plain quads at the position of a root neither turned nor
        // scaled, under a camera that only shifts and projects straight), in a loop of their own: the
        // pass's other paths keep more values than there are registers, and every sprite paid for the
        // loads and stores. The numbers are those the pass's own path gives. It stops at the first entry
        // it cannot take, or when the items are full, and returns that entry's place for the pass.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private int CollectShifted(in RenderView view, Entry[] entries, Vector3[] positions, int from, int count, ref int n)
        {
            var items = _items;
            var keys = _keys;
            var ranks = SortingLayer.Ranks;
            var defaultMaterial = view.DefaultMaterial;
            int mask = view.Camera.CullingMask, at = n;
            var shift = view.WorldToCamera;
            float sx = shift.M41, sy = shift.M42, sz = shift.M43;
            float far = view.Camera.FarClipPlane, scale = view.PixelsPerUnit, cx = view.Center.X, cy = view.Center.Y;
            var rect = view.PixelRect;
            float rx = rect.X, ry = rect.Y, rxMax = rect.XMax, ryMax = rect.YMax;
            int i = from;
            for (; i < count; i++)
            {
                ref var e = ref entries[i];
                if (e.Stale || e.Kind != EntryKind.Quad || !e.FiniteBounds || !e.ShiftedRoot || at == items.Length) break;
                var texture = e.Texture;
                if (texture is null || (mask & e.LayerBit) == 0 || e.Sprite!.IsDestroyed || texture.IsDestroyed) continue;
                if (e.Owner is { IsDestroyed: false }) continue;
                var material = e.Material ?? defaultMaterial;
                if (material.IsFan) break;
                var b = e.Bounds;
                float x0 = b.XMin, y0 = b.YMin, x1 = b.XMax, y1 = b.YMax;
                // With the bounds the right way round, the edges drawn are the very numbers culling compares.
                if (!(x0 <= x1 && y0 <= y1) || !float.IsFinite(x1 - x0) || !float.IsFinite(y1 - y0)) break;
                ref readonly var p = ref positions[i];
                float x = p.X + sx, y = p.Y + sy, depth = p.Z + sz;
                if (depth > far || depth < -far) continue;
                float left = cx + (x0 + x) * scale, right = cx + (x1 + x) * scale, top = cy - (y1 + y) * scale, bottom = cy - (y0 + y) * scale;
                if (!(right >= rx && left <= rxMax && bottom >= ry && top <= ryMax)) continue;
                ref var it = ref items[at];
                it.Entry = i;
                it.Plain = true;
                it.Grey = material.IsGrey;
                it.Texture = texture.GetInstanceID();
                it.Uv = e.Uv;
                it.Tint = e.Tint;
                it.Left = left;
                it.Right = right;
                it.Top = top;
                it.Bottom = bottom;
                int layer = e.SortingLayer;
                keys[at] = Key(layer >= 0 && layer < ranks.Length ? ranks[layer] : 0, e.SortingOrder, depth, at);
                at++;
            }
            n = at;
            return i;
        }

        // Most frames of a steady scene make the very keys of the last frame, in the same places: one
        // straight comparison of the two arrays then tells that the kept order holds, without walking it.
        private bool SameKeys(Camera camera, int n)
        {
            var kept = camera.KeptKeys;
            if (kept == null || camera.KeptDrawOrder == null || camera.KeptDrawCount != n || kept.Length < 2 * n) return false;
            var now = MemoryMarshal.Cast<DrawKey, ulong>(_keys.AsSpan(0, n));
            return now.SequenceEqual(kept.AsSpan(0, 2 * n));
        }

        private void KeepKeys(Camera camera, int n)
        {
            if (camera.KeptKeys == null || camera.KeptKeys.Length < 2 * n) camera.KeptKeys = new ulong[Room(2 * n, 32)];
            MemoryMarshal.Cast<DrawKey, ulong>(_keys.AsSpan(0, n)).CopyTo(camera.KeptKeys);
        }

        // The camera's draw order of the last frame still holds when this frame's keys, taken in it, rise
        // strictly: the keys differ in their index part, so the sorted order is the one order that does.
        // Most frames change no sorting layer, order or depth of anything: they are spared the sort.
        private bool KeptOrderHolds(Camera camera, int n)
        {
            var kept = camera.KeptDrawOrder;
            if (kept == null || camera.KeptDrawCount != n) return false;
            var keys = _keys;
            for (int i = 0; i < n; i++)
            {
                int at = kept[i];
                if (at >= n) return false;
                if (i > 0 && keys[kept[i - 1]].CompareTo(keys[at]) >= 0) return false;
            }
            return true;
        }

        private void KeepOrder(Camera camera, int n)
        {
            if (camera.KeptDrawOrder == null || camera.KeptDrawOrder.Length < n) camera.KeptDrawOrder = new int[Room(n, 16)];
            Array.Copy(_drawOrder, camera.KeptDrawOrder, n);
            camera.KeptDrawCount = n;
        }

        // What a camera keeps grows by powers of two: a scene that gains a sprite now and then (a guest
        // comes in, a dish is made) would otherwise make a new array each time.
        internal static int Room(int needed, int least) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(needed, least));

        // Fills the draw order with the items' indices. A frame's keys usually span few layers, orders
        // and depths; then each part takes only the bits its range needs, the key fits in 64 bits and
        // the sort compares plain numbers.
        private void SortKeys(int n)
        {
            var keys = _keys.AsSpan(0, n);
            uint layerMin = uint.MaxValue, layerMax = 0, orderMin = uint.MaxValue, orderMax = 0, depthMin = uint.MaxValue, depthMax = 0;
            foreach (var k in keys)
            {
                layerMin = Math.Min(layerMin, k.Layer); layerMax = Math.Max(layerMax, k.Layer);
                orderMin = Math.Min(orderMin, k.Order); orderMax = Math.Max(orderMax, k.Order);
                depthMin = Math.Min(depthMin, k.Depth); depthMax = Math.Max(depthMax, k.Depth);
            }
            int indexBits = Bits((uint)Math.Max(0, n - 1)), depthBits = Bits(depthMax - depthMin), orderBits = Bits(orderMax - orderMin);
            if (Bits(layerMax - layerMin) + orderBits + depthBits + indexBits > 64)
            {
                keys.Sort();
                for (int i = 0; i < n; i++) _drawOrder[i] = keys[i].Index;
                return;
            }
            int depthShift = indexBits, orderShift = depthShift + depthBits, layerShift = orderShift + orderBits;
            var packed = _packed.AsSpan(0, n);
            for (int i = 0; i < n; i++)
            {
                var k = keys[i];
                packed[i] = Shift(k.Layer - layerMin, layerShift) | Shift(k.Order - orderMin, orderShift)
                    | Shift(k.Depth - depthMin, depthShift) | (uint)k.Index;
            }
            packed.Sort();
            ulong indexMask = indexBits == 0 ? 0 : ulong.MaxValue >> (64 - indexBits);
            for (int i = 0; i < n; i++) _drawOrder[i] = (int)(packed[i] & indexMask);

            static int Bits(uint range) => 32 - BitOperations.LeadingZeroCount(range);
            // A part whose range is 0 adds nothing, whatever its shift.
            static ulong Shift(uint part, int by) => part == 0 ? 0 : (ulong)part << by;
        }
    }

    // Whether the matrix only moves points by a finite offset, as the world-to-camera matrix of an
    // unturned, unscaled camera does.
    private static bool OnlyShifts(in Matrix4x4 m) =>
        m.M11 == 1 && m.M12 == 0 && m.M13 == 0 && m.M14 == 0
        && m.M21 == 0 && m.M22 == 1 && m.M23 == 0 && m.M24 == 0
        && m.M31 == 0 && m.M32 == 0 && m.M33 == 1 && m.M34 == 0
        && m.M44 == 1 && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);

    // Ascending keys give: lower layer, then lower order, then farther (greater z; NaN after every
    // number, -0 equal to 0), then earlier collected.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static DrawKey Key(int layerValue, int order, float z, int index)
    {
        uint farFirst;
        if (float.IsNaN(z)) farFirst = uint.MaxValue;
        else
        {
            uint bits = BitConverter.SingleToUInt32Bits(z == 0 ? 0f : z);
            uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
            farFirst = ~ascending;
        }
        ulong high = ((ulong)((uint)layerValue ^ 0x8000_0000u) << 32) | ((uint)order ^ 0x8000_0000u);
        return new DrawKey(high, ((ulong)farFirst << 32) | (uint)index);
    }

    // The camera-space x of a corner is the sum of a part from its local x, a part from its local y and the
    // offset (y likewise), so the extremes over the four corners are the sums of the parts' extremes. Plain
    // comparisons: the extremes of the library also order signed zeros, which costs every sprite a dozen steps.
    private static bool IsFinite(Rect b) => float.IsFinite(b.XMin) && float.IsFinite(b.XMax) && float.IsFinite(b.YMin) && float.IsFinite(b.YMax);

    private static float Least(float a, float b) => a < b ? a : b;
    private static float Most(float a, float b) => a > b ? a : b;

    private static bool Visible(in RenderView view, in Matrix4x4 m, Rect b, out float z)
    {
        z = m.M43;
        float x0 = b.XMin * m.M11, x1 = b.XMax * m.M11, y0 = b.YMin * m.M21, y1 = b.YMax * m.M21;
        float xMin = Least(x0, x1) + Least(y0, y1) + m.M41, xMax = Most(x0, x1) + Most(y0, y1) + m.M41;
        x0 = b.XMin * m.M12; x1 = b.XMax * m.M12; y0 = b.YMin * m.M22; y1 = b.YMax * m.M22;
        float yMin = Least(x0, x1) + Least(y0, y1) + m.M42, yMax = Most(x0, x1) + Most(y0, y1) + m.M42;
        return view.IsVisible(xMin, yMin, xMax, yMax, z);
    }
}
