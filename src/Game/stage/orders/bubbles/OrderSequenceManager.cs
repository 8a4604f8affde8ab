namespace GameModule.SceneLogic.Stage.StageManager.OrderManager;

using Engine;
using GameDefine;

/// <summary>
/// The number panels of one staff member's queue: each group the staff member accepted shows its place
/// over its sender, and the panels left renumber 1..n in the order they were shown when one goes,
/// whichever group ends first.
/// </summary>
public sealed class OrderSequenceManager
{
    public const string DuplicateShowLog = "ShowNumPanel : 重复添加";

    // Room for every group a staff member can have at once: those waiting, the one it works and the
    // one it just let go, so that its first groups grow neither.
    private const int k_MostShown = GameStruct.OrderSystem.BaseOrderSystem.k_MaxWaitingGroups + 2;

    private readonly Dictionary<int, OrderSequenceNumPanelWrapper> m_OrderSequenceNumPanelDict = new(k_MostShown);
    private readonly List<OrderSequenceNumPanelWrapper> m_ShownOrder = new(k_MostShown);

    public OrderSequenceManager(EOrderSequenceNumPanelBackType backType)
    {
        BackType = backType;
        // A hidden panel leaves the shown list by the runtime's comparer of panels, made at its first use.
        _ = EqualityComparer<OrderSequenceNumPanelWrapper>.Default;
    }

    public EOrderSequenceNumPanelBackType BackType { get; }

    public int Count => m_ShownOrder.Count;

    /// <summary>The panel shown for a group, or none.</summary>
    public OrderSequenceNumPanel? GetNumPanel(int flagNum)
        => m_OrderSequenceNumPanelDict.TryGetValue(flagNum, out var wrapper) ? wrapper.OrderSequenceNumPanel : null;

    public void ShowNumPanel(Transform? container, int flagNum)
    {
        if (m_OrderSequenceNumPanelDict.ContainsKey(flagNum))
        {
            Log.Warning(DuplicateShowLog);
            return;
        }
        var wrapper = OrderSequenceNumPanelWrapper.Get();
        m_OrderSequenceNumPanelDict[flagNum] = wrapper;
        m_ShownOrder.Add(wrapper);
        wrapper.FlagNum = flagNum;
        wrapper.SetParent(container);
        wrapper.Show(BackType, m_ShownOrder.Count);
    }

    public void HideNumPanel(int flagNum)
    {
        if (!m_OrderSequenceNumPanelDict.Remove(flagNum, out var wrapper)) return;
        m_ShownOrder.Remove(wrapper);
        wrapper.Hide();
        wrapper.Release();
        for (int i = 0; i < m_ShownOrder.Count; i++) m_ShownOrder[i].GroupNum = i + 1;
    }

    /// <summary>Hides every panel and gives the holders back, as the canteen closes.</summary>
    public void Clear()
    {
        foreach (var wrapper in m_ShownOrder)
        {
            wrapper.Hide();
            wrapper.Release();
        }
        m_ShownOrder.Clear();
        m_OrderSequenceNumPanelDict.Clear();
    }
}
