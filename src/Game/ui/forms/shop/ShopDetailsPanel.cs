/*
 * Turns the award pairs of a commodity into a list of goods and shows a cell for each. SetParam
 * stores the pairs, and activation runs Init, which follows each chest through its output
 * operations to the good ids in _goodIdList. _BuildList then copies a template cell per id; the
 * template is loaded on the first opening and kept, so the cells may appear later than the panel.
 * ClosePanel drops the pairs and cells but not the template.
 */
using Engine;
using Engine.UI;
using GameDefine;
using GameTable;

/// <summary>What the chests of a commodity can yield: one cell per good of each chest's output rows, repeats kept.</summary>
public class ShopDetailsPanel : UIBase
{
    public const string GoodsItemPath = "UI/Window/ShopDetailsPanel/GoodsItem";

    [NotCopied] public Transform? _content;
    [NotCopied] public Button? _okButton, _closeButton;
    [NotCopied] public ShopDetailsPanelData? _showPanelData;
    [NotCopied] public readonly List<ShopGoodsItem> _goodsItemList = new();
    [NotCopied] public readonly List<int> _goodIdList = new();
    [NotCopied] private GameObject? _template;
    /// <summary>
    /// True while the template load is under way, so a second Init does not start another; the one
    /// callback builds from whatever ids are listed by then.
    /// </summary>
    [NotCopied] private bool _loading;

    public override void OnLogicInit()
    {
        _content = Transform.Find("GoodsContainer/Content");
        _okButton = Transform.Find("OkButton")?.GameObject.GetComponent<Button>();
        _closeButton = Transform.Find("CloseButton")?.GameObject.GetComponent<Button>();
        _okButton?.OnClick.AddListener(ClosePanel);
        _closeButton?.OnClick.AddListener(ClosePanel);
    }

    public override void SetParam(object? param)
    {
        if (param is ShopDetailsPanelData data) _showPanelData = data;
    }

    public override void OnLogicActive(bool isActive)
    {
        if (isActive) Init();
    }

    public void Init()
    {
        // _BuildList and _AddGoodsOf only append, so old cells and ids must go first or a second
        // Init would show them twice.
        _ClearCells();
        foreach (var pair in _showPanelData?.awardArray ?? Array.Empty<int[]>())
        {
            if (pair.Length == 0 || TableManager.GetMapItemConfigByID(pair[0]) is not { } row) continue;
            var ops = TableUtility.ConvertToIntArray_3(row.MapItemOpType);
            var exData = TableUtility.ConvertToStringArray(row.ExData, true, new[] { '#' });
            if (ops == null || exData == null) continue;
            // The two arrays run in parallel: exData[j] is the argument of operation j. If
            // operation 0 starts with the output code and exData[0] is "301", the goods of output
            // row 301 are added; other operations and arguments that are not numbers are skipped.
            for (var j = 0; j < ops.Length && j < exData.Length; j++)
            {
                if (ops[j].Length == 0 || ops[j][0].Length == 0 || ops[j][0][0] != (int)EMainWorldMapItemOperatorType.E_OUT_PUT) continue;
                if (!int.TryParse(exData[j], out var outputId)) continue;
                _AddGoodsOf(outputId);
            }
        }
        if (_template != null)
        {
            _BuildList();
            return;
        }
        if (_loading) return;
        _loading = true;
        UIAssets.Load<GameObject>(GoodsItemPath, go =>
        {
            _loading = false;
            if (go == null)
            {
                Log.Error("chest goods template cannot be loaded: " + GoodsItemPath);
                return;
            }
            // The template is kept inactive under the panel, and each copy is activated on its own
            // in _BuildList.
            go.SetActive(false);
            go.Transform.SetParent(Transform, false);
            _template = go;
            // The panel may have been closed during the load; the template is still kept for the
            // next opening, but no cells are made.
            if (GameObject.ActiveSelf) _BuildList();
        });
    }

    /// <summary>
    /// The item config is a list of groups of number arrays, and the first number of each array is
    /// the good's id: a group {{101, 5}, {102, 1}} adds 101 and 102.
    /// </summary>
    private void _AddGoodsOf(int outputId)
    {
        var groups = TableUtility.ConvertToIntArray_3(TableManager.GetOutputConfigByID(outputId)?.ItemConfig);
        if (groups == null) return;
        foreach (var group in groups)
            foreach (var pair in group)
                if (pair.Length > 0) _goodIdList.Add(pair[0]);
    }

    private void _BuildList()
    {
        foreach (var id in _goodIdList)
        {
            var go = EngineObject.Instantiate(_template!, _content ?? Transform, false);
            go.SetActive(true);
            var cell = new ShopGoodsItem();
            cell.Awake(go);
            cell.Init(id);
            _goodsItemList.Add(cell);
        }
    }

    private void _ClearCells()
    {
        foreach (var cell in _goodsItemList) cell.Destroy();
        _goodsItemList.Clear();
        _goodIdList.Clear();
    }

    public void ClosePanel()
    {
        _showPanelData = null;
        _ClearCells();
        GameObject.SetActive(false);
    }
}
