using Engine;

namespace GameTable.Extends
{
    /// <summary>The level awards ordered by level, so an award's neighbours can be found.</summary>
    public class TableUserLevelAwardExtend : Singleton<TableUserLevelAwardExtend>
    {
        public readonly List<int> awardLevelList = new();
        public readonly Dictionary<int, int> awardLevelDic = new();

        public TableUserLevelAwardExtend()
        {
            int count = TableManager.GetUserLevelAwardLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetUserLevelAwardByIndex(i)!;
                if (!awardLevelDic.TryAdd(row.Level, row.Id))
                {
                    Log.Error("level award " + row.Id + " repeats level " + row.Level + "; the first is kept");
                    continue;
                }
                awardLevelList.Add(row.Level);
            }
            awardLevelList.Sort();
        }

        /// <summary>The awards of the next lower and next higher level; -1 for a side without one, and for both when the award is unknown.</summary>
        public void GetNeighborAwardId(int awardId, out int lastAwardId, out int nextAwardId)
        {
            lastAwardId = -1;
            nextAwardId = -1;
            var row = TableManager.GetUserLevelAwardByID(awardId);
            if (row == null) return;
            int p = awardLevelList.IndexOf(row.Level);
            if (p < 0) return;
            if (p > 0) lastAwardId = awardLevelDic[awardLevelList[p - 1]];
            if (p < awardLevelList.Count - 1) nextAwardId = awardLevelDic[awardLevelList[p + 1]];
        }
    }
}
