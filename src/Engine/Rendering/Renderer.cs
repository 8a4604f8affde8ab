using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything a camera draws in the world. Renderers are drawn camera by camera in increasing
/// camera depth; within a camera by sorting layer (the order of <see cref="Engine.SortingLayer"/>), then
/// <see cref="SortingOrder"/>, then farther before nearer (camera-space z), then in the order they were enabled.
/// Only renderers whose object layer is in the camera's culling mask are drawn.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static RenderPipeline.State S => EngineContext.Current.Rendering;

    private int _sortingLayerId = SortingLayer.NameToID(SortingLayer.DefaultName);
    private Material? _material;
    // This renderer's place in the enabled list, or -1, and the drawing state that list is in: what this
    // renderer changes is marked there, in the context it draws in, whichever context is current.
    private int _liveSlot = -1;
    [NotCopied] private RenderPipeline.State? _listedIn;

    /// <summary>The enabled renderers in enabling order, which breaks ties in drawing order; no gaps.</summary>
    internal static List<Renderer?> LiveRenderers
    {
        get
        {
            var s = S;
            if (s.RendererGaps > 0) CloseGaps(s);
            return s.Renderers;
        }
    }

    // Leaving only empties a slot; the gaps are closed, in order, when the list is next read.
    private static void CloseGaps(RenderPipeline.State s)
    {
        var live = s.Renderers;
        int kept = 0;
        var entries = s.Entries;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r == null) continue;
            r._liveSlot = kept;
            entries[i].Transform?.PlacementMoved(s, i, kept);
            entries[kept] = entries[i];
            s.Positions[kept] = s.Positions[i];
            live[kept++] = r;
        }
        // The tail holds no objects alive.
        Array.Clear(entries, kept, live.Count - kept);
        live.RemoveRange(kept, live.Count - kept);
        s.RendererGaps = 0;
    }

    // The slot counts only in the current context's list.
    private bool IsListed(List<Renderer?> live) => _liveSlot >= 0 && _liveSlot < live.Count && ReferenceEquals(live[_liveSlot], this);

    /// <summary>
    /// Tells the drawing pass that what it keeps of this renderer (sprite, tint, sorting, material, object
    /// layer) is out of date; it reads the renderer again before the next drawing.
    /// </summary>
    internal void MarkDrawStale()
    {
        var s = _listedIn;
        if (s != null && IsListed(s.Renderers)) s.Entries[_liveSlot].Stale = true;
    }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set { _sortingLayerId = SortingLayer.NameToID(value); MarkDrawStale(); }
    }

    public int SortingLayerID
    {
        get => _sortingLayerId;
        set { _sortingLayerId = SortingLayer.IsValid(value) ? value : SortingLayer.NameToID(SortingLayer.DefaultName); MarkDrawStale(); }
    }

    public int SortingOrder { get; set { field = value; MarkDrawStale(); } }

    /// <summary>
    /// The renderer that draws this one as a part of itself (a skeleton's part sprites), or null. An
    /// owned renderer is not drawn on its own: its owner draws it in its place in the owner's order.
    /// </summary>
    internal Renderer? DrawingOwner { get; set { field = value; MarkDrawStale(); } }

    /// <summary>The sorting layer and order the draw order takes; a renderer may sort as another one does.</summary>
    internal virtual int SortingLayerForDrawing => _sortingLayerId;
    internal virtual int SortingOrderForDrawing => SortingOrder;

    /// <summary>The material in use; the shared default sprite material unless one is set.</summary>
    public Material Material
    {
        get => _material ?? Material.Default;
        set { _material = value; MarkDrawStale(); }
    }

    /// <summary>The material set on this renderer, or null for the view's default.</summary>
    internal Material? OwnMaterial => _material;

    /// <summary>The material in use while drawing through <paramref name="view"/>.</summary>
    internal Material MaterialIn(in RenderView view) => _material ?? view.DefaultMaterial;

    /// <summary>Same as <see cref="Material"/>: materials are shared unless a copy is made.</summary>
    public Material SharedMaterial { get => Material; set => Material = value; }

    /// <summary>True while the renderer takes part in drawing (active, enabled).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    public override void OnEnable()
    {
        var s = S;
        var live = s.Renderers;
        if (IsListed(live)) return;
        _liveSlot = live.Count;
        _listedIn = s;
        live.Add(this);
        if (s.Entries.Length < live.Count)
        {
            Array.Resize(ref s.Entries, Math.Max(16, s.Entries.Length * 2));
            Array.Resize(ref s.Positions, s.Entries.Length);
        }
        s.Entries[_liveSlot] = new RenderPipeline.Entry { Renderer = this, Stale = true };
    }

    public override void OnDisable() => Leave();
    public override void OnDestroy() => Leave();

    private void Leave()
    {
        var s = S;
        if (IsListed(s.Renderers))
        {
            s.Entries[_liveSlot].Transform?.LetGoOfPlacement(s, _liveSlot);
            s.Renderers[_liveSlot] = null;
            s.RendererGaps++;
        }
        _liveSlot = -1;
        _listedIn = null;
    }

    /// <summary>The area the renderer covers in its own local space, for culling; false when it draws nothing.</summary>
    protected internal abstract bool TryGetLocalBounds(out Rect bounds);

    /// <summary>Draws through the view; <paramref name="localToCamera"/> maps the renderer's local space to camera space.</summary>
    protected internal abstract void Draw(in RenderView view, in Matrix4x4 localToCamera);

    /// <summary>Draws with the target told whether this renderer's material is grey.</summary>
    internal void DrawShaded(in RenderView view, in Matrix4x4 localToCamera)
    {
        view.Target.SetGrey(MaterialIn(view).IsGrey);
        Draw(view, localToCamera);
    }

    /// <summary>Draws as <see cref="DrawShaded(in RenderView, in Matrix4x4)"/>, given the bounds that culling just read.</summary>
    internal void DrawShaded(in RenderView view, in Matrix4x4 localToCamera, Rect bounds)
    {
        view.Target.SetGrey(MaterialIn(view).IsGrey);
        DrawCulled(view, localToCamera, bounds);
    }

    /// <summary>Draws, given the local bounds culling read this frame; a renderer that draws from its bounds need not work them out twice.</summary>
    internal virtual void DrawCulled(in RenderView view, in Matrix4x4 localToCamera, Rect bounds) => Draw(view, localToCamera);
}
