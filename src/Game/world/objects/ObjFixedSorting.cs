using Engine;
using Kvb.Ui.GameModule.Obj;

/// <summary>Sorts a static decoration's renderers once, by their height on the map.</summary>
public class ObjFixedSorting : Behaviour
{
    public override void Awake() => Walk(Transform);

    private static void Walk(Transform t)
    {
        foreach (var child in t) Walk(child);
        if (t.GameObject.TryGetComponent<SpriteRenderer>(out _)) Obj_SortingLayerManager.SetGOSortingByPosition(t.GameObject, null);
    }
}
