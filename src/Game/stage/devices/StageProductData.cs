using GameTable;

/// <summary>The stage products' string ids ("p", "q", …) used by guest configurations, mapped to their product ids.</summary>
public class StageProductData : DataBase
{
    // Product string id to product id, built once per run.
    private static Dictionary<string, int>? m_ProductStrIdDic { get => StageState.Current.StageProductStrNameDict; set => StageState.Current.StageProductStrNameDict = value; }

    /// <summary>Builds the index once: every row whose string id is not "0", in table order; a repeated string id keeps its first row.</summary>
    public static void InitStrNameDict()
    {
        if (m_ProductStrIdDic != null) return;
        var dict = new Dictionary<string, int>();
        var count = TableManager.GetStageProductLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetStageProductByIndex(i);
            if (row == null || row.StrId == "0" || string.IsNullOrEmpty(row.StrId)) continue;
            if (!dict.TryAdd(row.StrId, row.Id)) Engine.Log.Error("stage product " + row.Id + " repeats the string id " + row.StrId + "; the first row keeps it");
        }
        m_ProductStrIdDic = dict;
    }

    /// <summary>The product id of a string id; 0 when it is not in the index.</summary>
    public static int GetIdByStrId(string strId)
    {
        InitStrNameDict();
        return m_ProductStrIdDic!.TryGetValue(strId, out var id) ? id : 0;
    }

    /// <summary>
    /// The product ids of string product ids, each passed through the conversion; a string id no
    /// product has gives the conversion of 0 and is logged. Always true.
    /// </summary>
    public static bool ConverterProductStrNamesToIds<T>(string[] infoStr, Func<int, T> productIdConvertFunc, out T[] outProductIds)
    {
        outProductIds = new T[infoStr.Length];
        for (var i = 0; i < infoStr.Length; i++)
        {
            var id = GetIdByStrId(infoStr[i]);
            if (id == 0) Engine.Log.Error("ConverterProductStrNamesToIds: no stage product with the string id " + infoStr[i]);
            outProductIds[i] = productIdConvertFunc(id);
        }
        return true;
    }
}
