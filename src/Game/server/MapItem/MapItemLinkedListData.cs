namespace GameLocalize.MapItem
{
    /// <summary>The header of the map item chain: its ends and the state of the key allocator.</summary>
    public sealed class MapItemLinkedListData
    {
        public uint startMapItemkey;
        public uint endMapItemKey;
        public uint maxMapItemKey;
        public List<uint> freeMapItemKeyList = new();
    }
}
