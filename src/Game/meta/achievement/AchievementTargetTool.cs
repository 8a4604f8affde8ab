/*
 * Turns the target text of each achievement row into ids and a count, kept by row id.
 * AchievementTargetParse picks one of three text forms by the row's operation type, and the
 * matching TargetParse method stores the result only if the text is complete.
 * AchievementManager.Init must run the parse before AchievementExtend is first used, because that
 * constructor builds ladders only from rows found here.
 */
using GameTable;

/// <summary>Reads the targets of every achievement row; a row whose target gives nothing is left out.</summary>
public class AchievementTargetTool : Singleton<AchievementTargetTool>
{
    private static readonly char[] Colon = { ':' };

    private readonly Dictionary<int, AchievementTargetData> m_AchievementTargetDataDic = new();

    /// <summary>
    /// Can be run again, but every run makes new target objects; an AchievementData created earlier
    /// keeps the TargetId array of the previous run.
    /// </summary>
    public void AchievementTargetParse()
    {
        m_AchievementTargetDataDic.Clear();
        var count = TableManager.GetAchievementConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetAchievementConfigByIndex(i)!;
            var data = new AchievementTargetData();
            // A type with no case stores nothing, so its row gets neither an achievement nor a
            // place in a ladder.
            switch ((PlayerOperationType)row.TargetType)
            {
                case PlayerOperationType.BeforeClearanceLevel:
                case PlayerOperationType.BeforeCompositeRole:
                case PlayerOperationType.BeforeCreateMapItem:
                case PlayerOperationType.BeforeSynhetic:
                case PlayerOperationType.AllOpenMapAppointItem:
                case PlayerOperationType.BeforeConsumeCurrencyQuantity:
                case PlayerOperationType.BeforePickUpMapItem:
                case PlayerOperationType.AllHoldItem:
                case PlayerOperationType.AllHarvestAppointTypeCount:
                case PlayerOperationType.AllGetCurrencyQuantity:
                    // Form id:count, so 5:10 gives TargetId[0] = 5 and TargetCount = 10, while
                    // TargetId[1] stays 0.
                    TargetParseIdAndCount(row.Id, TableUtility.ConvertToDataArray(row.Target, TableUtility.IntParser, Colon), data);
                    break;
                case PlayerOperationType.BeforeCompleteOrder:
                case PlayerOperationType.BeforeCompleteRareOrder:
                case PlayerOperationType.AllServingGuest:
                case PlayerOperationType.AllLostGuest:
                case PlayerOperationType.AllDiscardFood:
                case PlayerOperationType.SameLevelContinuousFail:
                case PlayerOperationType.AllGetSatisfaction:
                case PlayerOperationType.AllGetHeartCount:
                case PlayerOperationType.AllFiveSyntheticTow:
                case PlayerOperationType.AllCompleteLevelQuantity:
                    TargetParseCount(row.Id, row.Target, data);
                    break;
                case PlayerOperationType.AllAppointShopAppointTypeOrderCount:
                case PlayerOperationType.AllAppointShopAppointOrderCount:
                    TargetParseIdAndCount_3(row.Id, TableUtility.ConvertToDataArray(row.Target, TableUtility.IntParser, Colon), data);
                    break;
            }
        }
    }

    /// <summary>
    /// Null means the row has no usable target, or that the parse has not run yet.
    /// </summary>
    public AchievementTargetData? GetAchievementTargetData(int id) => m_AchievementTargetDataDic.GetValueOrDefault(id);

    // Cells with fewer numbers than their form needs give no target rather than a half-read one.
    public void TargetParseIdAndCount(int id, int[]? numbers, AchievementTargetData data)
    {
        if (numbers == null || numbers.Length < 2) return;
        data.TargetId[0] = numbers[0];
        data.TargetCount = numbers[1];
        m_AchievementTargetDataDic[id] = data;
    }

    public void TargetParseCount(int id, string? text, AchievementTargetData data)
    {
        // A target of zero or less is refused because AchievementManager.IsGetReward compares with
        // >= and would see it as reached at a count of 0.
        if (!TableUtility.IntParser(text ?? "", out var count) || count <= 0) return;
        data.TargetId[0] = AchievementTargetData.CountOnlyTargetId;
        data.TargetCount = count;
        m_AchievementTargetDataDic[id] = data;
    }

    public void TargetParseIdAndCount_3(int id, int[]? numbers, AchievementTargetData data)
    {
        // Form id:id:count, so 3:7:20 gives the ids 3 and 7 and a TargetCount of 20; numbers after
        // the third are ignored.
        if (numbers == null || numbers.Length < 3) return;
        data.TargetId[0] = numbers[0];
        data.TargetId[1] = numbers[1];
        data.TargetCount = numbers[2];
        m_AchievementTargetDataDic[id] = data;
    }
}
