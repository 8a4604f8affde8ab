using Engine;
using GameLocalize.MapItem;
using GameModule;

/// <summary>What the world keeps of one run, in the game context.</summary>
internal sealed class WorldState
{
    internal static WorldState Current => GameContext.Current.Layer<WorldState>();

    internal readonly MainWorldServices.Seams WorldServices = new();
    internal LocalizeMapItemDataCache? MapItemStore;
    internal GameObject? MapItemTemplate;
    internal MapItemModel? MapItemModel;
    internal readonly Dictionary<string, GameObject?> RoleTemplates = new();
    internal GestureModule? Gestures;
    internal MWStateAction_Tourist? TouristAction;
    internal MainWorldMapItemManager? MapItemManager;
    internal MainWorldFloatItemManager? FloatItemManager;
    internal float PickUpZ;
    /// <summary>Polygons made while a stage loads, for the touchable parts of its copies to take as they wake.</summary>
    internal readonly Stack<PolygonCollider2D> CollidersMadeAhead = new();
}
