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
    private static List<Renderer> Live => EngineContext.Current.Rendering.Renderers;

    private int _sortingLayerId = SortingLayer.NameToID(SortingLayer.DefaultName);
    private Material? _material;

    internal static List<Renderer> LiveRenderers => Live;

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
        // Live stays in enabling order, which breaks ties in drawing order.
        if (!Live.Contains(this)) Live.Add(this);
    }

    public override void OnDisable() => Live.Remove(this);
    public override void OnDestroy() => Live.Remove(this);

    /// <summary>The area the renderer covers in its own local space, for culling; false when it draws nothing.</summary>
    protected internal abstract bool TryGetLocalBounds(out Rect bounds);

    /// <summary>Draws through the view; <paramref name="localToCamera"/> maps the renderer's local space to camera space.</summary>
    protected internal abstract void Draw(in RenderView view, in Matrix4x4 localToCamera);
}
