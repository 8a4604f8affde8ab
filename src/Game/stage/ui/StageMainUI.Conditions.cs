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
        if (itemInfoPanelList.Count > 0) startConditionPosition = itemInfoPanelList[0].Transform.LocalPosition;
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
                panel.SetProgress(condition.CurCount, condition.TargetCount);
                panel.SetStageConditionType(condition.Type);
                missionTargetDic[condition.Type] = panel;
                placed = panel.Transform;
                step = TargetStep;
            }
            placed.GameObject.SetActive(true);
            placed.LocalPosition = new Vector3(x, startConditionPosition.Y, startConditionPosition.Z);
            x += step;
        }
    }

    /// <summary>A count changed: the target panel recorded under its type follows; limits have none.</summary>
    public void UpdateCondition(int type, int curCount, int targetCount) => TargetPanelOf(type)?.SetProgress(curCount, targetCount);

    private void ShowConditions() => PlaceConditions([]);

    private void ClearConditions()
    {
        missionTargetDic.Clear();
        missionForbidItemDic.Clear();
    }

    private void ListenConditions(bool listen)
    {
    }
}
