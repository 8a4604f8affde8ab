using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>
/// One merge after the drop: the dragged item's merging effect plays for 0.5 s, the group flies into
/// the target, the group and then the dragged item leave the map, and in one store transaction the
/// group leaves the save and the result and the leftovers of the old kind are born on the cells
/// chosen for them at the drop. From the drop
/// until the births the manager holds the items and those cells for this merge.
/// </summary>
public class MergeAction : ReferenceObject<MergeAction>
{
    private MainWorldMapItemManager? m_MainWorldMapItemManager;
    private Obj_MapItem? m_CurMapItemForMerge;
    private Vector3Int m_CurMapItemCellP;
    private Vector3 m_NewItemCellP;
    private readonly List<Obj_MapItem> m_MapItemsForMerge = new();
    private readonly List<uint> m_MemberKeys = new();
    private int m_BeMergeCompleteCount;
    private MergeBirthPlan? m_Plan;

    public static MergeAction StartMerge(Obj_MapItem dragged, MainWorldMapItemManager manager, Vector3Int cell, Vector3 targetWorldP, IReadOnlyList<Obj_MapItem> group, MergeBirthPlan plan)
    {
        var action = Get();
        action.m_MainWorldMapItemManager = manager;
        action.m_CurMapItemForMerge = dragged;
        action.m_CurMapItemCellP = cell;
        action.m_NewItemCellP = targetWorldP;
        action.m_MapItemsForMerge.Clear();
        action.m_MapItemsForMerge.AddRange(group);
        action.m_Plan = plan;
        manager.HoldForMerge(action.m_MapItemsForMerge, dragged, plan);
        action.Begin();
        return action;
    }

    private void Begin()
    {
        var dragged = m_CurMapItemForMerge!;
        dragged.PlayMergingEffect();
        // The wait's tween is kept by no one: it goes back to the pool at its end.
        dragged.Transform.TweenScaleRecycled(dragged.Transform.LocalScale, 0.5f).SetEase(Ease.Linear).SetOutliveTarget()
            .OnComplete(m_BeMerging ??= BeMerging);
    }

    // The action's handlers, made with its first merge: the pool hands the same action out again.
    private Action? m_BeMerging;
    private Action<Obj_MapItem>? m_OnBeMergeComplete, m_OnMergeComplete;
    private readonly List<Obj_MapItem> m_Flying = new();

    private void BeMerging()
    {
        m_BeMergeCompleteCount = 0;
        // The group as it stands now: a member's flight may end at once.
        m_Flying.Clear();
        m_Flying.AddRange(m_MapItemsForMerge);
        foreach (var member in m_Flying)
        {
            var e = MIStateEvent_BeMerging.Get();
            e.TargetWorldP = m_NewItemCellP;
            e.CompleteCallback = m_OnBeMergeComplete ??= OnBeMergeComplete;
            member.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_BeMerging, e);
            e.Release();
        }
        m_Flying.Clear();
    }

    // The group leaves the map here, but its records stay until the result is saved, so that a stop
    // in between brings the group back rather than a part of it.
    private void OnBeMergeComplete(Obj_MapItem member)
    {
        if (++m_BeMergeCompleteCount != m_MapItemsForMerge.Count) return;
        var manager = m_MainWorldMapItemManager!;
        m_MemberKeys.Clear();
        foreach (var m in m_MapItemsForMerge)
        {
            if (m.BaseData is { playerPrefsKey: not 0 } data) m_MemberKeys.Add(data.playerPrefsKey);
            manager.RemoveMapItemFromTileMap(m, 0, true, keepRecord: true);
        }
        var e = MIStateEvent_Merging.Get();
        e.CompleteCallback = m_OnMergeComplete ??= OnMergeComplete;
        m_CurMapItemForMerge!.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Merging, e);
        e.Release();
    }

    // The group's records go, and the result and the leftovers are saved, in one store transaction:
    // a stop finds either the whole group or the whole result.
    private void OnMergeComplete(Obj_MapItem dragged)
    {
        using (var scope = PlayerPrefs.BeginScope())
        {
            FinishInStore(dragged);
            scope.Complete();
        }
        Release();
    }

    private void FinishInStore(Obj_MapItem dragged)
    {
        var manager = m_MainWorldMapItemManager!;
        var draggedId = dragged.BaseData?.DataId ?? 0;
        var resultId = GetResultItemIdByMerged(dragged);
        foreach (var key in m_MemberKeys) MainWorldMapItemManager.MapItemStore.DeleteMapItemData(key);
        m_MemberKeys.Clear();
        manager.RemoveMapItemFromTileMap(dragged, 0, true);
        var g = m_MapItemsForMerge.Count;
        var n = g + 1;
        // The count does not depend on the effect's asset having loaded.
        if (g == 4 && IsFiveToTwoOpen)
        {
            ServerStatistical.Instance.AddAllFiveSyntheticTow(1);
            PlayerOperationDataEvent.Raise(PlayerOperationType.FiveSyntheticTow, -9999, 0);
            if (manager.FeedbackEffet5in2Effect != null && manager.CurTilemap != null)
                manager.FeedbackEffet5in2Effect.PlayEffect(manager.CurTilemap.GetCellCenterWorld(m_CurMapItemCellP));
        }
        var (newCount, remain) = GetMergeResultNum(n);
        var plan = m_Plan!;
        manager.ReleaseMergeHold(m_MapItemsForMerge, dragged, plan);
        manager.BornByMergeResult(resultId, newCount, m_CurMapItemCellP, true, plan.ResultCells);
        ServerStatistical.Instance.AddBeforeSynheticMapItemDic(resultId, newCount);
        PlayerOperationDataEvent.Raise(PlayerOperationType.Synthetic, resultId, newCount);
        manager.BornByMergeResult(draggedId, remain, m_CurMapItemCellP, false, plan.RemainCells);
    }

    public static bool IsFiveToTwoOpen => MainWorldServices.Progression.IsFunctionOpen(MainWorldServices.FiveToTwoFunctionId);

    /// <summary>The merge count rule: five with five-into-two open give two; otherwise every three give one and the rest stays.</summary>
    public static (int NewCount, int Remaining) GetMergeResultNum(int n)
    {
        if (n == 5 && IsFiveToTwoOpen) return (2, 0);
        if (n < 3) return (0, n);
        return (n / 3, n % 3);
    }

    public static int GetResultItemIdByMerged(Obj_MapItem item)
        => item.GetMapItemFunction<MapItemFunction_Merge>(EMapItemFunctionType.E_Merge)?.MergeResult ?? item.BaseData?.DataId ?? 0;

    public override void CleanUp()
    {
        m_MapItemsForMerge.Clear();
        m_MemberKeys.Clear();
        m_MainWorldMapItemManager = null;
        m_CurMapItemForMerge = null;
        m_Plan = null;
    }
}
