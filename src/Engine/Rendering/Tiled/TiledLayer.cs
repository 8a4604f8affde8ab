namespace Engine.Tiled;

/// <summary>
/// Fills the tile map on its object from one layer of a Tiled map when it wakes up, so that a scene
/// document can hold the layers of a map as ordinary objects that other components refer to.
/// </summary>
public sealed class TiledLayer : Behaviour
{
    /// <summary>The map's .tmx text.</summary>
    public TextAsset? Map;

    /// <summary>The name of the tile layer to show.</summary>
    public string Layer = "";

    public override void Awake()
    {
        var tilemap = GetComponent<Tilemap>();
        if (Map == null || tilemap == null)
        {
            Log.Error($"tiled layer '{GameObject.Name}' needs a map and a tile map on its object");
            return;
        }
        var map = TmxReader.Parse(Map.Text, Map.Name + ".tmx");
        if (map != null) TiledMapLoader.FillLayer(map, Layer, tilemap, GetComponent<TilemapRenderer>());
    }
}
