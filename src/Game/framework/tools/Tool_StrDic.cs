using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using GameTable;

/// <summary>Texts of the string dictionary in the configured language, and the font that goes with it.</summary>
public static class Tool_StrDic
{
    private const int LanguageConfigId = 7;
    private const int FontConfigId = 35;
    private const string IdStrKey = "IDStr";

    private static int LanguageIndex()
    {
        var text = TableManager.GetGameConfigByID(LanguageConfigId)?.Value;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : -1;
    }

    /// <summary>The text of row <paramref name="id"/> in the configured language; "" without a row.</summary>
    public static string GetStr(int id)
    {
        var row = TableManager.GetStrDictionaryByID(id);
        if (row == null) return "";
        int index = LanguageIndex();
        if (index < 0 || index >= row.Language.Count)
        {
            Log.Error($"Tool_StrDic.GetStr: language index {index} (game config {LanguageConfigId}) is not in the texts of row {id}");
            return "";
        }
        return row.Language[index];
    }

    /// <summary>
    /// A display text of another table (a task, stage, shop good or canteen name, a condition or a
    /// target type's text): a cell that is a string row's id gives that row's text in the configured
    /// language; any other cell is shown as it stands.
    /// </summary>
    public static string GetText(string cell)
    {
        if (!int.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || TableManager.GetStrDictionaryByID(id) == null)
            return cell;
        return GetStr(id);
    }

    /// <summary>The resource id of the configured language's font; -1 without game config row 35 or a usable entry.</summary>
    public static int GetFontResID()
    {
        var row = TableManager.GetGameConfigByID(FontConfigId);
        if (row == null) return -1;
        var ids = row.Value.Split(',', StringSplitOptions.RemoveEmptyEntries);
        int index = LanguageIndex();
        if (index < 0 || index >= ids.Length || !int.TryParse(ids[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log.Error($"Tool_StrDic.GetFontResID: language index {index} (game config {LanguageConfigId}) is not in the font list \"{row.Value}\"");
            return -1;
        }
        return id;
    }

    public static bool ContainChinese(string input) => Regex.IsMatch(input, "[\u4e00-\u9fbb]");

    public static bool IsSpecialChar(string str) => Regex.IsMatch(str, "[^0-9a-zA-Z\u4e00-\u9fa5]");

    public static string GetIDStr() => PlayerPrefs.GetString(IdStrKey);

    public static void SetIDStr(string value) => PlayerPrefs.SetString(IdStrKey, value);
}
