using System.Numerics;
using Engine;
using GameEvent.DataEvent;
using GameTable;

// The search: closes the task form and leads the player to what advances the task: a form, an
// area or a map item on the world, or the item below the target in its merge chain.
public partial class TaskInfo
{
    /// <summary>How far above an area's open button the search arrow points.</summary>
    public const float AreaArrowLift = 0.8f;

    public void OnSearchButton()
    {
        var task = m_CurrentShowTask;
        if (task == null) return;
        var row = TableManager.GetTaskTargetTypeConfigByID(task.TaskTargetType);
        if (row == null) return;
        if (row.SpecificDescription != "0")
        {
            SearchByType((PlayerOperationType)task.TaskTargetType, task.TaskTargetId);
            return;
        }
        var list = MapItemExtend.Instance.GetMapItemChainDicValue(task.TaskTargetId);
        if (list == null) return;
        var found = SearchAuxiliaryFindForward(list, task.TaskTargetId);
        if (found != 0) Search(found);
        else OnTaskFormClose();
    }

    // The nearest item below the target in its chain that is on the world now; 0 when none is.
    private static int SearchAuxiliaryFindForward(List<int> chain, int targetId)
    {
        var manager = GameManager.mainWorldMapItemManager;
        if (manager == null) return 0;
        for (var i = chain.IndexOf(targetId) - 1; i >= 0; i--)
        {
            if (manager.GetCurrentShowMapItemDicValueCount(chain[i]) > 0) return chain[i];
        }
        return 0;
    }

    private void SearchByType(PlayerOperationType type, int targetId)
    {
        switch (type)
        {
            case PlayerOperationType.BeforeClearanceLevel or PlayerOperationType.CompleteLevelQuantity or PlayerOperationType.AllCompleteLevelQuantity
                or PlayerOperationType.CompleteLoopTaskQuantity or PlayerOperationType.AllCompleteLoopTaskQuantity:
                OnTaskFormClose();
                UIManager.ShowUI(UIDefine.StageInfo);
                break;
            case PlayerOperationType.FiveSyntheticTow:
                if (MainWorld_TaskControl.m_Intance != null) MainWorld_TaskControl.m_Intance.IsReturnOriginState = true;
                OnTaskFormClose();
                UIManager.ShowUI(UIDefine.TaskTips, 0);
                break;
            case PlayerOperationType.BeforeUnlockArea:
                SearchArea(targetId);
                break;
            case PlayerOperationType.CompleteOrder or PlayerOperationType.CompleteRareOrder
                or PlayerOperationType.BeforeCompleteOrder or PlayerOperationType.BeforeCompleteRareOrder:
                OnTaskFormClose();
                UIManager.ShowUI(UIDefine.OrderForm);
                break;
            case PlayerOperationType.PickUpMapItem or PlayerOperationType.BeforePickUpMapItem:
                if ((GameManager.mainWorldMapItemManager?.GetCurrentShowMapItemDicValueCount(targetId) ?? 0) > 0) Search(targetId);
                else OnTaskFormClose();
                break;
            case PlayerOperationType.GetAllOnlineGift:
                OnTaskFormClose();
                UIManager.ShowUI(UIDefine.OnlineAward);
                break;
            default:
                OnTaskFormClose();
                break;
        }
    }

    public void OnTaskFormClose()
    {
        if (CurrentTab == TaskTypeStateUI.RandomTaskState) GameManager.eventModule.Dispatch(RandomTaskClick.RandomTaskSearchClick);
        else GameManager.eventModule.Dispatch(MainTaskClick.MainTaskSearchClick);
    }

    /// <summary>Pans the world to the first shown map item of the id and points the arrow at it.</summary>
    public void Search(int id)
    {
        OnTaskFormClose();
        var manager = GameManager.mainWorldMapItemManager;
        var item = manager?.GetCurrentShowMapItemDicValue(id)?.FirstOrDefault();
        if (manager == null || item == null) return;
        var p = item.BaseData?.Position ?? item.Transform.Position;
        MoveTourist(manager, new Vector2(p.X, p.Y));
        SearchAuxiliarySelf(manager)?.PlayeEffect(item);
    }

    /// <summary>Pans the world to the area's open button and points the arrow just above it.</summary>
    public void SearchArea(int id)
    {
        OnTaskFormClose();
        var manager = GameManager.mainWorldMapItemManager;
        if (manager == null || !manager.MapAreaDic.TryGetValue(id, out var area) || area.AreaInfoPanel == null)
        {
            Log.Error("task search: area " + id + " is not an area of the world");
            return;
        }
        var p = area.AreaInfoPanel.GetPos();
        MoveTourist(manager, p);
        SearchAuxiliarySelf(manager)?.PlayeEffect(new Vector2(p.X, p.Y + AreaArrowLift));
    }

    private static void MoveTourist(MainWorldMapItemManager manager, Vector2 at)
    {
        var tourist = manager.MainWorldLogic?.TouristObj;
        if (tourist != null) tourist.Transform.Position = new Vector3(at.X, at.Y, 0);
    }

    private static SearchArrow? SearchAuxiliarySelf(MainWorldMapItemManager manager) => manager.SearchArrow?.GetComponent<SearchArrow>();
}
