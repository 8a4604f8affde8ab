using Engine;
using GameDefine;
using GameModule.SceneLogic.Stage.StageManager.OrderManager;

// The staff's queue numbers over the guests, devices and products whose groups they took on: one
// manager per staff kind, driven by the show and hide events the staff raise.
public partial class SceneLogic_Stage
{
    [NotCopied] private readonly Dictionary<EOrderSequenceNumPanelBackType, OrderSequenceManager> m_OrderSequenceManagerDict = new();
    [NotCopied] private bool m_SequenceListening;

    public OrderSequenceManager? GetOrderSequenceManager(EOrderSequenceNumPanelBackType backType)
        => m_OrderSequenceManagerDict.GetValueOrDefault(backType);

    private void CreateOrderSequenceManagers()
    {
        ClearOrderSequenceManagers();
        m_OrderSequenceManagerDict[EOrderSequenceNumPanelBackType.E_Chef] = new OrderSequenceManager(EOrderSequenceNumPanelBackType.E_Chef);
        m_OrderSequenceManagerDict[EOrderSequenceNumPanelBackType.E_Server] = new OrderSequenceManager(EOrderSequenceNumPanelBackType.E_Server);
    }

    private void ListenOrderSequence(bool listen)
    {
        var bus = GameManager.eventModule;
        if (bus == null || listen == m_SequenceListening) return;
        m_SequenceListening = listen;
        if (listen)
        {
            bus.AddListener<EOrderSequenceNumPanelBackType, Transform?, int>(GameDefine_Event.E_ShowOrderScequenceNumPanel, OnShowOrderSequenceNumPanel);
            bus.AddListener<EOrderSequenceNumPanelBackType, Transform?, int>(GameDefine_Event.E_HideOrderScequenceNumPanel, OnHideOrderSequenceNumPanel);
        }
        else
        {
            bus.RemoveListener<EOrderSequenceNumPanelBackType, Transform?, int>(GameDefine_Event.E_ShowOrderScequenceNumPanel, OnShowOrderSequenceNumPanel);
            bus.RemoveListener<EOrderSequenceNumPanelBackType, Transform?, int>(GameDefine_Event.E_HideOrderScequenceNumPanel, OnHideOrderSequenceNumPanel);
        }
    }

    private void OnShowOrderSequenceNumPanel(EOrderSequenceNumPanelBackType backType, Transform? root, int flagNum)
        => GetOrderSequenceManager(backType)?.ShowNumPanel(root, flagNum);

    private void OnHideOrderSequenceNumPanel(EOrderSequenceNumPanelBackType backType, Transform? root, int flagNum)
        => GetOrderSequenceManager(backType)?.HideNumPanel(flagNum);

    private void ClearOrderSequenceManagers()
    {
        foreach (var manager in m_OrderSequenceManagerDict.Values) manager.Clear();
        m_OrderSequenceManagerDict.Clear();
    }
}
