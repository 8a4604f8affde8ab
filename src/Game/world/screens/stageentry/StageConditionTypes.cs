using System.Globalization;
using GameTable;

/// <summary>
/// A stage's conditions as the entry forms show them: every target, then every limit, each type
/// once, with the number shown in its text (a target's count, 0 for a limit).
/// </summary>
public static class StageConditionTypes
{
    public static void Read(int stageId, List<int> typeList, Dictionary<int, int> typeDic)
    {
        typeList.Clear();
        typeDic.Clear();
        var row = TableManager.GetStageMainByID(stageId);
        if (row == null) return;
        Add(TableUtility.ConvertToIntArray_3(row.PassType), false, typeList, typeDic);
        Add(TableUtility.ConvertToIntArray_3(row.LimitType), true, typeList, typeDic);
    }

    private static void Add(int[][][]? groups, bool isLimit, List<int> typeList, Dictionary<int, int> typeDic)
    {
        if (groups == null) return;
        foreach (var group in groups)
        foreach (var entry in group)
        {
            if (entry.Length == 0 || typeDic.ContainsKey(entry[0])) continue;
            typeList.Add(entry[0]);
            // A keyed entry (type, key, count) shows its count, not its key.
            typeDic[entry[0]] = isLimit || entry.Length < 2 ? 0 : entry.Length >= 3 ? entry[2] : entry[1];
        }
    }

    /// <summary>The condition's text with the shown number; "" without a display row.</summary>
    public static string Description(int type, int count)
    {
        var row = TableManager.GetVictoryFailureConditionConfigByID(type);
        if (row == null) return "";
        var text = Tool_StrDic.GetText(row.TextDescription);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, count.ToString(CultureInfo.InvariantCulture));
        }
        catch (FormatException)
        {
            Engine.Log.Error("condition text " + type + " is not a format with one placeholder: " + text);
            return text;
        }
    }

    /// <summary>The condition's icon path; none for "0" or a missing row.</summary>
    public static string? IconPath(int type)
    {
        var path = TableManager.GetVictoryFailureConditionConfigByID(type)?.IconPath;
        return string.IsNullOrEmpty(path) || path == "0" ? null : path;
    }
}
