namespace GameServer.MapItem
{
    /// <summary>
    /// The first form of the map item store, which keyed each record by its cell. The world saves
    /// through <see cref="GameLocalize.MapItem.LocalizeMapItemDataCache"/>; nothing reads or writes
    /// these keys, and only their rule is kept, so that an old key is recognised for what it is.
    /// </summary>
    public static class ServerMapItem
    {
        public const string KEY_PREFIX = "mapItem_";

        public static string GetKey(int x, int y) => KEY_PREFIX + x + "_" + y;
    }
}
