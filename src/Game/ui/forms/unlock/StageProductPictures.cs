using System.Globalization;
using GameTable;
using GameTable.Extends;

/// <summary>The pictures of stage devices and products, and the product two products combine into.</summary>
public static class StageProductPictures
{
    private const int ProductPathPrefixConfig = 10;
    private const int ProductIndexMaskConfig = 11;
    private const int ProductIndexCharCountConfig = 12;

    /// <summary>The asset path of a product's first picture; null without a row or picture.</summary>
    public static string? ProductPath(int productId)
    {
        var row = TableManager.GetStageProductByID(productId);
        if (row == null || row.Resource.Count == 0) return null;
        return (TableManager.GetGameConfigByID(ProductPathPrefixConfig)?.Value ?? "") + row.Resource[0];
    }

    /// <summary>The level-1 picture of a device.</summary>
    public static string? DeviceLevelOnePath(int deviceId) => TableStageDeviceLevelExtend.Instance.GetTable(deviceId, 1)?.Icon;

    /// <summary>
    /// The product an additive product makes of a held one: the additive's family prefix followed by the
    /// sum of both indexes, padded to the configured digits.
    /// </summary>
    public static int CombinedProductId(int additiveId, int heldId)
    {
        int mask = ConfigInt(ProductIndexMaskConfig, 1000);
        int digits = ConfigInt(ProductIndexCharCountConfig, 3);
        var text = (additiveId / mask).ToString(CultureInfo.InvariantCulture) + TableUtility.NumToStr(additiveId % mask + heldId % mask, digits);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    private static int ConfigInt(int id, int fallback)
        => int.TryParse(TableManager.GetGameConfigByID(id)?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
