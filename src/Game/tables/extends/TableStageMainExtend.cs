/*
 * Groups the StageMain rows by canteen when constructed, then answers questions about stage order
 * from those lists. The main-line lists are sorted once all rows are in, and the lookups of the
 * first, next and counted stages rely on that order. Repeatable stages stay in table order in a
 * map of their own, so they never turn up as a next stage.
 */
namespace GameTable.Extends
{
    /// <summary>Each canteen's main line of stages (ascending SortIndex) and its repeatable stages (SortIndex -1).</summary>
    public class TableStageMainExtend : Singleton<TableStageMainExtend>
    {
        public const int RandomSortIndex = -1;

        public readonly Dictionary<int, List<TableStageMain>> normalMissionIdDic = new();
        public readonly Dictionary<int, List<TableStageMain>> randomMissionIdDic = new();

        public TableStageMainExtend()
        {
            int count = TableManager.GetStageMainLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetStageMainByIndex(i)!;
                var map = row.SortIndex == RandomSortIndex ? randomMissionIdDic : normalMissionIdDic;
                if (!map.TryGetValue(row.CanteenId, out var list)) map[row.CanteenId] = list = new List<TableStageMain>();
                list.Add(row);
            }
            // A stable sort, so stages that share a SortIndex keep their table order.
            foreach (var key in normalMissionIdDic.Keys.ToList())
                normalMissionIdDic[key] = normalMissionIdDic[key].OrderBy(r => r.SortIndex).ToList();
        }

        public int GetFirstMissionId(int canteenId)
            => normalMissionIdDic.TryGetValue(canteenId, out var list) && list.Count > 0 ? list[0].Id : -1;

        public int GetNextMissionId(int canteenId, int lastMissionId)
        {
            if (!normalMissionIdDic.TryGetValue(canteenId, out var list)) return -1;
            int i = list.FindIndex(r => r.Id == lastMissionId);
            // With ids 10, 20, 30 in order, 10 gives 20; the last id, 30, gives -1, and so does an
            // id outside the list, for which FindIndex returns -1.
            return i >= 0 && i < list.Count - 1 ? list[i + 1].Id : -1;
        }

        public int GetBeforeMissionIdCount(int canteenId, int lastMissionId)
        {
            if (!normalMissionIdDic.TryGetValue(canteenId, out var list)) return -1;
            int i = list.FindIndex(r => r.Id == lastMissionId);
            // The count includes the stage itself: the first stage gives 1 and the third gives 3.
            return i >= 0 ? i + 1 : -1;
        }

        public List<TableStageMain> GetRandomMissionIdList(int canteenId)
            => randomMissionIdDic.TryGetValue(canteenId, out var list) ? list : new List<TableStageMain>();
    }
}
