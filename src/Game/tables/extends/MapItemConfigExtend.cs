using GameDefine;

namespace GameTable
{
    /// <summary>The extra data a map item kind gives for one of its operation types.</summary>
    public class MapItemConfigExtend
    {
        private static readonly char[] Hash = { '#' };

        /// <summary>The ExData entry at the position of the first matching op type, or null.</summary>
        public static string? GetExDataByOpType(int configId, EMainWorldMapItemOperatorType opType)
        {
            var row = TableManager.GetMapItemConfigByID(configId);
            if (row == null) return null;
            var ops = TableUtility.ConvertToDataArray(row.MapItemOpType, TableUtility.IntParser, Hash);
            if (ops == null || ops.Length == 0) return null;
            var exData = TableUtility.ConvertToStringArray(row.ExData, false, Hash);
            if (exData == null) return null;
            int i = Array.IndexOf(ops, (int)opType);
            return i >= 0 && i < exData.Length ? exData[i] : null;
        }
    }
}
