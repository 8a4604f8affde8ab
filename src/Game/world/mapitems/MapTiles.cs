using Engine;

namespace CustomTiles
{
    public enum EMapTileType
    {
        E_MapView = 0,
        E_MapRoad = 1,
        E_MapItemContainer = 2,
    }

    /// <summary>A cell of the world map; only item-container cells take map items.</summary>
    public class MapTile : Tile
    {
        public EMapTileType TileType;
        public EngineObject? MapItem;
    }

    /// <summary>The fog over an area: group 0 a locked area, 1 a sleeping (unlockable) one.</summary>
    public class FoggyTile : AnimatedTile
    {
        public int AnimateGroupIndex;
        public int AreaId;
    }
}
