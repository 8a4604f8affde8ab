using Engine;
using GameDefine;
using GameTable;

/// <summary>The revive rows per stage and failure type, and what each revive grants.</summary>
public class TableResurgenceConfigExtend : Singleton<TableResurgenceConfigExtend>
{
    public readonly Dictionary<string, int> ResurgenceIdList = new();

    public TableResurgenceConfigExtend()
    {
        int count = TableManager.GetResurgenceConfigLength();
        for (int i = 0; i < count; i++)
        {
            var row = TableManager.GetResurgenceConfigByIndex(i)!;
            var key = row.MissionId + "/" + row.FailureType;
            if (!ResurgenceIdList.TryAdd(key, row.Id))
                Log.Error("revive row " + row.Id + " repeats stage and failure type " + key + "; the first is kept");
        }
    }

    /// <summary>The revive row of the stage and failure type; 0 (logged) when there is none.</summary>
    public int GetResurgenceID(int id, int type)
    {
        if (ResurgenceIdList.TryGetValue(id + "/" + type, out int rowId)) return rowId;
        Log.Error("stage " + id + " has no revive row for failure type " + type);
        return 0;
    }

    /// <summary>
    /// What revive number <paramref name="count"/> grants: reward 1 for the first, 2 for the second,
    /// 3 for any other count. "0" grants nothing; pairs shorter than two numbers are passed over and
    /// a kind named twice adds up.
    /// </summary>
    public Dictionary<ResurrectionPowerType, int> GetResurrectionReward(int missionId, FailureType failureType, int count)
    {
        var result = new Dictionary<ResurrectionPowerType, int>();
        var row = TableManager.GetResurgenceConfigByID(GetResurgenceID(missionId, (int)failureType));
        if (row == null) return result;
        var cell = count switch
        {
            1 => row.ResurrectionReward1,
            2 => row.ResurrectionReward2,
            _ => row.ResurrectionReward3,
        };
        if (cell == "0") return result;
        foreach (var pair in TableUtility.ConvertExDataToIntArray(cell))
        {
            if (pair.Length < 2) continue;
            var kind = (ResurrectionPowerType)pair[0];
            result[kind] = result.GetValueOrDefault(kind) + pair[1];
        }
        return result;
    }
}
