/*
 * Adds the world's state to the game context as instance fields, so a new context starts with
 * empty template tables, no managers and unwired services.
 */
using Engine;
using GameLocalize.MapItem;
using GameModule;

// The world's part of the game context.
public sealed partial class GameContext
{
    internal readonly MainWorldServices.Seams WorldServices = new();
    internal LocalizeMapItemDataCache? MapItemStore;
    internal GameObject? MapItemTemplate;
    internal readonly Dictionary<string, GameObject?> RoleTemplates = new();
    internal GestureModule? Gestures;
    internal MainWorldMapItemManager? MapItemManager;
    internal MainWorldFloatItemManager? FloatItemManager;
    internal float PickUpZ;
}
