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
    // Enabled renderers in enabling order, which breaks ties in drawing order. Each knows its slot, so
    // leaving only empties the slot; the gaps are closed, in order, when the list is next read.
    private static readonly List<Renderer?> Live = new();
    private static int _gaps;

    private int _sortingLayerId = SortingLayer.NameToID(SortingLayer.DefaultName);
    private Material? _material;
    private int _liveSlot = -1;

    static Renderer() => Runtime.Resetting += ResetLive;

    /// <summary>The enabled renderers in enabling order, without gaps until one of them leaves.</summary>
    internal static List<Renderer?> LiveRenderers
    {
        get
        {
            if (_gaps > 0) CloseGaps();
            return Live;
        }
    }

    private static void CloseGaps()
    {
        int kept = 0;
        for (int i = 0; i < Live.Count; i++)
        {
            var r = Live[i];
            if (r == null) continue;
            r._liveSlot = kept;
            Live[kept++] = r;
        }
        Live.RemoveRange(kept, Live.Count - kept);
        _gaps = 0;
    }

    private static void ResetLive()
    {
        foreach (var r in Live)
            if (r != null) r._liveSlot = -1;
        Live.Clear();
        _gaps = 0;
    }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    public int SortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = SortingLayer.IsValid(value) ? value : SortingLayer.NameToID(SortingLayer.DefaultName);
    }

    public int SortingOrder { get; set; }

    /// <summary>The material in use; the shared default sprite material unless one is set.</summary>
    public Material Material
    {
        get => _material ?? Material.Default;
        set => _material = value;
    }

    /// <summary>Same as <see cref="Material"/>: materials are shared unless a copy is made.</summary>
    public Material SharedMaterial { get => Material; set => Material = value; }

    /// <summary>True while the renderer takes part in drawing (active, enabled).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    public override void OnEnable()
    {
        if (_liveSlot >= 0) return;
        _liveSlot = Live.Count;
        Live.Add(this);
    }

    public override void OnDisable() => Leave();
    public override void OnDestroy() => Leave();

    private void Leave()
    {
        if (_liveSlot < 0) return;
        Live[_liveSlot] = null;
        _liveSlot = -1;
        _gaps++;
    }

    /// <summary>The area the renderer covers in its own local space, for culling; false when it draws nothing.</summary>
    protected internal abstract bool TryGetLocalBounds(out Rect bounds);

    /// <summary>Draws through the view; <paramref name="localToCamera"/> maps the renderer's local space to camera space.</summary>
    protected internal abstract void Draw(in RenderView view, in Matrix4x4 localToCamera);
}
