using GameStruct.Order;
using GameStruct.TimeMachine;

/// <summary>What the restaurant stage keeps of one run, in the game context.</summary>
internal sealed class StageState
{
    internal static StageState Current => GameContext.Current.Layer<StageState>();

    internal OrderManager? OrderManager;
    internal StageManager? StageManager;
    internal TimeMachineCenter? TimeMachineCenter;
    internal OrderCenter? OrderCenter;
    internal Dictionary<string, int>? StageProductStrNameDict;
    internal double[][]? GuestEatInStartDatas;
    internal double[][]? GuestCheckOutDatas;
    internal Engine.GameObject? ProductTemplate;
    internal Engine.GameObject? OrderSequenceNumPanelTemplate;
    /// <summary>The copies the stage in play made at its load: characters, products and number panels.</summary>
    internal readonly WarmCopies StageCopies = new();
    internal int ProductIndexMask;
    internal int ProductIndexCharCount;
    internal int NextOrderFlagNum;
    internal readonly StageServices.Seams StageServices = new();
    /// <summary>The cut pictures of a patience heart, by its full picture: shared by every heart of every guest, and gone with the picture.</summary>
    internal readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Sprite, Engine.Sprite?[]> HeartCuts = new();
    /// <summary>The paths a walk's search finds, one per target it tries: shared by every character, as a walk copies the one it takes at once.</summary>
    internal readonly List<System.Numerics.Vector3>?[] PathBuffers = new List<System.Numerics.Vector3>?[Obj_Guest.k_PathBufferCount];
    private readonly Dictionary<int, string> m_NumberTexts = new();
    private readonly Dictionary<int, string> m_ProductNames = new();
    private readonly Dictionary<(int Row, string Entry), string> m_PicturePaths = new();
    private readonly char[] m_Hash = ['#'];
    private readonly Dictionary<string, int[]?> m_IdLists = new();

    /// <summary>The object name of a product of a type, made once per type in a run.</summary>
    internal string ProductName(int productTypeId)
    {
        if (!m_ProductNames.TryGetValue(productTypeId, out var name))
            m_ProductNames[productTypeId] = name = "Product_" + productTypeId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>A picture's path, the folder of a config row before a table entry, made once per pair in a run.</summary>
    internal string PicturePath(int folderRow, string entry)
    {
        if (!m_PicturePaths.TryGetValue((folderRow, entry), out var path))
            m_PicturePaths[(folderRow, entry)] = path = GameTable.TableManager.GetGameConfigByID(folderRow)?.Value + entry;
        return path;
    }

    /// <summary>
    /// A table cell of ids split at '#', parsed once per text in a run. The array is shared by every
    /// caller: it is only read.
    /// </summary>
    internal int[]? IdList(string? cell)
    {
        if (cell == null) return null;
        if (!m_IdLists.TryGetValue(cell, out var ids))
            m_IdLists[cell] = ids = GameTable.TableUtility.ConvertToDataArray(cell, GameTable.TableUtility.IntParser, m_Hash);
        return ids;
    }

    /// <summary>A number as the stage's panels and its products' asset names write it, made once per value in a run.</summary>
    internal string NumberText(int value)
    {
        if (!m_NumberTexts.TryGetValue(value, out var text))
            m_NumberTexts[value] = text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
