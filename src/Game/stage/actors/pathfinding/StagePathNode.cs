using CustomTiles;
using Engine;
using Kvb.Ui.Public.OrientAStar;

/// <summary>A cell of a canteen road map: walkable only on a road tile.</summary>
public sealed class StagePathNode : AbstractPathNode
{
    private readonly EMapTileType m_TileType;

    public StagePathNode(Vector3Int cell, EMapTileType tileType) : base(cell) { m_TileType = tileType; }

    public EMapTileType TileType => m_TileType;

    public override bool Iswall() => m_TileType != EMapTileType.E_MapRoad;
}
