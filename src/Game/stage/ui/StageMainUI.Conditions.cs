using System.Numerics;
using Engine;

// The condition widgets: targets and limits share one row in the condition book's order.
public partial class StageMainUI
{
    /// <summary>Horizontal room of a limit's forbid icon and of a target's progress panel.</summary>
    public const float LimitStep = 95, TargetStep = 280;

    public List<ItemInfoPanel> itemInfoPanelList = new();
    public List<MissionForbidItem> missionForbidItemList = new();

    [NotCopied] private readonly Dictionary<int, ItemInfoPanel> missionTargetDic = new();
    [NotCopied] private readonly Dictionary<int, MissionForbidItem> missionForbidItemDic = new();
    [NotCopied] private Vector3 startConditionPosition;

    /// <summary>One condition as the row shows it.</summary>
    public readonly record struct ConditionView(int Type, bool IsLimit, int CurCount, int TargetCount);

    public ItemInfoPanel? TargetPanelOf(int type) => missionTargetDic.GetValueOrDefault(type);
    public MissionForbidItem? ForbidItemOf(int type) => missionForbidItemDic.GetValueOrDefault(type);

    /// <summary>
    /// Hides every widget, then gives each condition the next free widget of its kind, placed from the
    /// first target panel's place to the right. A condition without a free widget is not shown; the
    /// last widget of a type is the one its counts update.
    /// </summary>
    public void PlaceConditions(IEnumerable<ConditionView> conditions)
    {
        if (itemInfoPanelList.Count > 0) startConditionPosition = LocalPositionOf(itemInfoPanelList[0].Transform);
        foreach (var panel in itemInfoPanelList) panel.GameObject.SetActive(false);
        foreach (var item in missionForbidItemList) item.GameObject.SetActive(false);
        missionTargetDic.Clear();
        missionForbidItemDic.Clear();
        var x = startConditionPosition.X;
        int limits = 0, targets = 0;
        foreach (var condition in conditions)
        {
            Transform? placed;
            float step;
            if (condition.IsLimit)
            {
                if (limits >= missionForbidItemList.Count) continue;
                var item = missionForbidItemList[limits++];
                item.SetStageConditionType(condition.Type);
                missionForbidItemDic[condition.Type] = item;
                placed = item.Transform;
                step = LimitStep;
            }
            else
            {
                if (targets >= itemInfoPanelList.Count) continue;
                var panel = itemInfoPanelList[targets++];
                panel.PrepareProgressTexts(condition.TargetCount);
                panel.SetProgress(condition.CurCount, condition.TargetCount);
                panel.SetStageConditionType(condition.Type);
                missionTargetDic[condition.Type] = panel;
                placed = panel.Transform;
                step = TargetStep;
            }
            placed.GameObject.SetActive(true);
            ToolsForUI.SetLocalPosition(placed, new Vector3(x, startConditionPosition.Y, startConditionPosition.Z));
            x += step;
        }
    }

    // A freshly made form has not laid out its rectangles yet: their anchored positions are the ones that hold.
    private static Vector3 LocalPositionOf(Transform t) => t.GameObject.GetComponent<Engine.UI.RectTransform>()?.AnchoredPosition3D ?? t.LocalPosition;

    /// <summary>A count changed: the target panel recorded under its type follows; limits have none.</summary>
    public void UpdateCondition(int type, int curCount, int targetCount) => TargetPanelOf(type)?.SetProgress(curCount, targetCount);

    [NotCopied] private Action<int, StageConditionData>? m_OnConditionValueChanged;

    private void ShowConditions()
        => PlaceConditions(Data.CurStageData.CurConditionDatas.Values.SelectMany(list => list)
            .Select(c => new ConditionView((int)c.ConditionType, c.IsLimitCondition, c.CurCount, c.TargetCount)));

    private void ClearConditions()
    {
        missionTargetDic.Clear();
        missionForbidItemDic.Clear();
    }

    private void ListenConditions(bool listen)
    {
        m_OnConditionValueChanged ??= (_, condition) => UpdateCondition((int)condition.ConditionType, condition.CurCount, condition.TargetCount);
        var book = Data.CurStageData;
        book.EventConditionValueChanged -= m_OnConditionValueChanged;
        if (listen) book.EventConditionValueChanged += m_OnConditionValueChanged;
    }
}
