/*
 * Keeps the registry of a stage's products and turns product type ids into objects, merged ids and
 * picture paths. GenerateProduct builds a product and parks it in the pre-active list;
 * TickProducts moves it to the active list and dictionary, ticks it, and drops it from both once
 * it is dead or gone. Lookups by instance id or by type read the dictionary, so they miss a
 * product until the tick after its making. The template and the two index settings are cached on
 * the current StageState, not on this object.
 */
using System.Globalization;
using Engine;
using GameTable;

// The stage's products: made from the built-in "Product", joined to the live ones at the next
// product tick, handed to characters, merged when additive, and given their pictures.
public partial class StageManager
{
    private readonly List<Obj_Product> m_PreActiveProductList = new();
    private readonly List<Obj_Product> m_ActiveProductList = new();
    /// <summary>
    /// Keyed by instance id and changed only together with the active list, so both hold the same
    /// products.
    /// </summary>
    private readonly Dictionary<int, Obj_Product> m_ActiveProductDict = new();
    private readonly List<Obj_Product> m_DeadProductProductList = new();

    public IReadOnlyList<Obj_Product> ActiveProducts => m_ActiveProductList;

    /// <summary>The template every product is copied from: the built-in resource "Product", else its document in the content folder.</summary>
    public static GameObject? ProductTemplate
    {
        get
        {
            var context = StageState.Current;
            // A failed load leaves this unset, so the next read tries again; a successful one is
            // reused for as long as this StageState is current.
            if (context.ProductTemplate) return context.ProductTemplate;
            return context.ProductTemplate = Resources.Load<GameObject>("Product") ?? MainWorldContent.LoadTemplate("templates/Resources/Product.json");
        }
        set => StageState.Current.ProductTemplate = value;
    }

    public static int ProductIndexMask => ReadConfigInt(ref StageState.Current.ProductIndexMask, 11);
    public static int ProductIndexCharCount => ReadConfigInt(ref StageState.Current.ProductIndexCharCount, 12);

    /// <summary>
    /// Zero in the cache means "not read yet". A missing row or a value that is no integer parses
    /// to 0, so it is looked up again at each call.
    /// </summary>
    private static int ReadConfigInt(ref int cache, int row)
    {
        if (cache != 0) return cache;
        int.TryParse(TableManager.GetGameConfigByID(row)?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out cache);
        return cache;
    }

    /// <summary>
    /// Returns null, after logging, for a type without a table row or when no template loads;
    /// callers must test for it.
    /// </summary>
    public Obj_Product? GenerateProduct(int productTypeId, Transform? parent)
    {
        var row = TableManager.GetStageProductByID(productTypeId);
        if (row == null)
        {
            Log.Error("CreateProductBaseData 产品ID错误。找不到对饮产品。productTypeId = " + productTypeId);
            return null;
        }
        var template = ProductTemplate;
        if (template == null)
        {
            Log.Error("the built-in \"Product\" object is missing; product " + productTypeId + " is not made");
            return null;
        }
        var obj = StageCopies.Take(template, parent);
        var stage = StageState.Current;
        obj.Name = stage.ProductName(productTypeId);
        obj.SetActive(true);
        // A component made at the load is used up first; once those run out, the copy gets a new
        // one.
        var product = TakeWarmProduct() is { } made ? obj.AddComponent(made) : obj.AddComponent<Obj_Product>();
        var baseData = product.TakeBaseData();
        baseData.DataId = productTypeId;
        baseData.ParentRoot = parent;
        baseData.ProductUsageType = (EProductUsageType)row.Type;
        var targets = stage.IdList(row.Combination);
        // Without a combination list the targets stay as the base data came.
        if (targets is { Length: > 0 }) baseData.TargetsForAppend = targets;
        product.Init(baseData, null, null, obj, null);
        SetProductIcon(productTypeId, product, 0, false);
        // Waiting here keeps the active list from growing under the tick's loop when a product is
        // made during it.
        m_PreActiveProductList.Add(product);
        return product;
    }

    private void TickProducts(TimeInfo info)
    {
        foreach (var product in m_PreActiveProductList)
        {
            m_ActiveProductList.Add(product);
            m_ActiveProductDict[product.GetInstanceID()] = product;
        }
        m_PreActiveProductList.Clear();
        // The dead are only noted here and removed afterwards: removing one at i would shift its
        // successor into i, and that product would miss its tick.
        for (var i = 0; i < m_ActiveProductList.Count; i++)
        {
            var product = m_ActiveProductList[i];
            if (!product)
            {
                m_DeadProductProductList.Add(product);
                continue;
            }
            product.Tick_Online(info);
            if (product.IsDead) m_DeadProductProductList.Add(product);
        }
        foreach (var dead in m_DeadProductProductList)
        {
            m_ActiveProductList.Remove(dead);
            m_ActiveProductDict.Remove(dead.GetInstanceID());
        }
        m_DeadProductProductList.Clear();
    }

    public Obj_Product? GetProduct(int instanceId) => m_ActiveProductDict.GetValueOrDefault(instanceId);

    /// <summary>
    /// Gives the instance id, not the product, of the first live one found of this type, or -1 when
    /// there is none.
    /// </summary>
    public int ProductDic(int productTypeId)
    {
        foreach (var (id, product) in m_ActiveProductDict)
        {
            if (product.BaseData?.DataId == productTypeId) return id;
        }
        return -1;
    }

    /// <summary>The id of an additive merged into a held product: the additive's prefix followed by the sum of both indices.</summary>
    public static int MergedProductId(int additiveType, int heldType)
    {
        // With a mask of 1000 and a width of 3, additive 2005 and held 1010 give prefix 2 and
        // index 5 + 10 = 15, padded to "015", so 2015. An index wider than the width is written in
        // full.
        var m = ProductIndexMask;
        var c = ProductIndexCharCount;
        if (m <= 0) return 0;
        // Padding below is clamped at zero, so a negative width would otherwise pass unnoticed as
        // "no padding".
        ArgumentOutOfRangeException.ThrowIfNegative(c, "totalWidth");
        // The digits are written side by side, the index's padded on the left with zeros to its width,
        // and read back as one number, in a buffer of the call's own: no text is made for them.
        Span<char> text = stackalloc char[Math.Max(c, 11) + 11];
        // The buffer fits the longest int, 11 characters with its sign, plus an index padded to
        // the width or 11 characters, whichever is longer.
        if (!(additiveType / m).TryFormat(text, out var prefix, default, CultureInfo.InvariantCulture)) return 0;
        Span<char> index = stackalloc char[11];
        if (!((additiveType % m) + (heldType % m)).TryFormat(index, out var digits, default, CultureInfo.InvariantCulture)) return 0;
        var pad = Math.Max(0, c - digits);
        text.Slice(prefix, pad).Fill('0');
        index[..digits].CopyTo(text[(prefix + pad)..]);
        // Digits too large for an int give 0, as a mask of zero or less does; MergeProduct then
        // looks 0 up like any other id.
        return int.TryParse(text[..(prefix + pad + digits)], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0;
    }

    /// <summary>
    /// A product in hand shows its order icon, any other its resource picture. With no path nothing
    /// is loaded and the picture stays as it is.
    /// </summary>
    public void SetProductIcon(int productTypeId, Obj_Product product, int level, bool isInHand)
    {
        var path = isInHand ? GetProductIconPath(productTypeId, level) : GetProductResource(productTypeId, level);
        if (path != null) ProductSpriteLoader.LoadAndSetIcon(path, product, null);
    }

    // The config rows of the folders of the products' pictures and of their order icons.
    private const int ProductPictureFolderRow = 10, ProductIconFolderRow = 13;

    public static string? GetProductResource(int type, int level)
        => PicturePath(type, level, TableManager.GetStageProductByID(type)?.Resource, ProductPictureFolderRow, "产品图片资源没有配置。产品ID： ", "没有找到产品对应等级的图片资源。产品ID： ");

    public static string? GetProductIconPath(int type, int level)
        => PicturePath(type, level, TableManager.GetStageProductByID(type)?.OrderIcon, ProductIconFolderRow, "产品OrderIcon资源没有配置。产品ID： ", "没有找到产品对应等级的OrderIcon资源。产品ID： ");

    /// <summary>
    /// An entry of "0" means deliberately no picture and returns null silently; a level outside the
    /// list or an empty entry is logged as a configuration error.
    /// </summary>
    private static string? PicturePath(int type, int level, IReadOnlyList<string>? entries, int folderRow, string missing, string empty)
    {
        if (entries == null || level < 0 || level >= entries.Count)
        {
            Log.Error(missing + type + "; 等级：" + level);
            return null;
        }
        var entry = entries[level];
        if (entry == "0") return null;
        if (string.IsNullOrEmpty(entry))
        {
            Log.Error(empty + type + "; 等级：" + level);
            return null;
        }
        return StageState.Current.PicturePath(folderRow, entry);
    }

    // The names, id text and picture paths of a product of a type, as its making and the bubbles asking for it read them.
    private static void WarmProductTexts(StageState stage, int type)
    {
        // The results are dropped because the calls are made for what the StageState keeps.
        // Entries are filtered as PicturePath filters them, so no path is built that it would
        // never ask for.
        if (TableManager.GetStageProductByID(type) is not { } row) return;
        stage.ProductName(type);
        stage.NumberText(type);
        stage.IdList(row.Combination);
        foreach (var entry in row.Resource)
            if (entry != "0" && !string.IsNullOrEmpty(entry)) stage.PicturePath(ProductPictureFolderRow, entry);
        foreach (var entry in row.OrderIcon)
            if (entry != "0" && !string.IsNullOrEmpty(entry)) stage.PicturePath(ProductIconFolderRow, entry);
    }

    /// <summary>
    /// Any of the four collections may have to hold every product at once, so each gets the full
    /// count.
    /// </summary>
    private void ReserveProductRoom(int count)
    {
        m_PreActiveProductList.EnsureCapacity(count);
        m_ActiveProductList.EnsureCapacity(count);
        m_ActiveProductDict.EnsureCapacity(count);
        m_DeadProductProductList.EnsureCapacity(count);
    }

    /// <summary>
    /// Only the references are let go here; no product is destroyed or marked dead by this call.
    /// </summary>
    private void CleanUpProducts()
    {
        m_ActiveProductList.Clear();
        m_PreActiveProductList.Clear();
        m_DeadProductProductList.Clear();
        m_ActiveProductDict.Clear();
    }
}
