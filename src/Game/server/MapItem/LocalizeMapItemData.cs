using GameDefine;

namespace GameLocalize.MapItem
{
    /// <summary>The saved record of one map item, a link of the map item chain.</summary>
    public sealed class LocalizeMapItemData
    {
        public uint key;
        public int dataId;
        public int cellPositionX;
        public int cellPositionY;
        public bool isGotRole;
        public int buildPointCount;
        public EMainWorldMapItemExistsState currentExistsState;
        public int produceCount;
        public double operateStartTime;
        public double operateEndTime;
        public uint lastKey;
        public uint nextKey;
    }
}
