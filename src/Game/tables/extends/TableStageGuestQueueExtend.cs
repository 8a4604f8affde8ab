/*
 * Splits the StageGuestQueue rows by guest class into two maps from mission id to row ids, filled
 * once in the constructor and read by GetGuestIdListByClassification.
 */
using GameDefine;

namespace GameTable.Extends
{
    /// <summary>Each stage's queued guests (GuestClassify 1) and additional guests (any other value), in table order.</summary>
    public class TableStageGuestQueueExtend : Singleton<TableStageGuestQueueExtend>
    {
        public readonly Dictionary<int, List<int>> normalGuestIdList = new();
        public readonly Dictionary<int, List<int>> additionalGuestIdList = new();

        public TableStageGuestQueueExtend()
        {
            int count = TableManager.GetStageGuestQueueLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetStageGuestQueueByIndex(i)!;
                var map = row.GuestClassify == (int)EGuesClassificationType.E_Normal ? normalGuestIdList : additionalGuestIdList;
                // A list is made at a mission's first row of a class, so a mission without such
                // rows has no key in that map.
                if (!map.TryGetValue(row.MissionId, out var list)) map[row.MissionId] = list = new List<int>();
                list.Add(row.Id);
            }
        }

        public List<int> GetGuestIdListByClassification(int missionId, EGuesClassificationType guesClassificationType)
        {
            var map = guesClassificationType == EGuesClassificationType.E_Normal ? normalGuestIdList : additionalGuestIdList;
            // A known mission gets the stored list itself, so a caller's change to it shows in
            // later answers; an unknown one gets a new empty list, not null.
            return map.TryGetValue(missionId, out var list) ? list : new List<int>();
        }
    }
}
