using GameTable;

/// <summary>The stage products' string ids ("p", "q", …) used by guest configurations, mapped to their product ids.</summary>
public class StageProductData : DataBase
{
    private static Dictionary<string, int>? s_StrNameDict;

    static StageProductData() => Engine.Runtime.Resetting += () => s_StrNameDict = null;

    /// <summary>Builds the index once: every row whose string id is not "0", in table order; a repeated string id keeps its first row.</summary>
    public static void InitStrNameDict()
    {
        if (s_StrNameDict != null) return;
        var dict = new Dictionary<string, int>();
        var count = TableManager.GetStageProductLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetStageProductByIndex(i);
            if (row == null || row.StrId == "0" || string.IsNullOrEmpty(row.StrId)) continue;
            if (!dict.TryAdd(row.StrId, row.Id)) Engine.Log.Error("stage product " + row.Id + " repeats the string id " + row.StrId + "; the first row keeps it");
        }
        s_StrNameDict = dict;
    }

    /// <summary>The product id of a string id; 0 when it is not in the index.</summary>
    public static int GetIdByStrId(string strId)
    {
        if (s_StrNameDict == null) InitStrNameDict();
        return s_StrNameDict!.TryGetValue(strId, out var id) ? id : 0;
    }
}
