/*
 * Keeps one manager for the chef and one for the server, and passes each show or hide event to the
 * one its back type names. The managers are made as the scene loads, and the listeners are added
 * at SceneLogicStart. On unload the listeners come off before the managers are cleared.
 */
using Engine;
using GameDefine;
using GameModule.SceneLogic.Stage.StageManager.OrderManager;

// The staff's queue numbers over the guests, devices and products whose groups they took on: one
// manager per staff kind, driven by the show and hide events the staff raise.
public partial class SceneLogic_Stage
{
    [NotCopied] private readonly Dictionary<EOrderSequenceNumPanelBackType, OrderSequenceManager> m_OrderSequenceManagerDict = new();
    [NotCopied] private EventListenerSet? m_SequenceListeners;

    public OrderSequenceManager? GetOrderSequenceManager(EOrderSequenceNumPanelBackType backType)
        => m_OrderSequenceManagerDict.GetValueOrDefault(backType);

    private void CreateOrderSequenceManagers()
    {
        // Clears managers left from an earlier call first; overwriting their entries alone would
        // drop them without their Clear.
        ClearOrderSequenceManagers();
        m_OrderSequenceManagerDict[EOrderSequenceNumPanelBackType.E_Chef] = new OrderSequenceManager(EOrderSequenceNumPanelBackType.E_Chef);
        m_OrderSequenceManagerDict[EOrderSequenceNumPanelBackType.E_Server] = new OrderSequenceManager(EOrderSequenceNumPanelBackType.E_Server);
    }

    private void ListenOrderSequence(bool listen)
    {
        // Built once and kept, so RemoveAll works on the same set that AddAll registered.
        m_SequenceListeners ??= new EventListenerSet()
            .On<EOrderSequenceNumPanelBackType, Transform?, int>(GameDefine_Event.E_ShowOrderScequenceNumPanel, OnShowOrderSequenceNumPanel)
            .On<EOrderSequenceNumPanelBackType, Transform?, int>(GameDefine_Event.E_HideOrderScequenceNumPanel, OnHideOrderSequenceNumPanel);
        if (listen) m_SequenceListeners.AddAll(GameManager.eventModule);
        else m_SequenceListeners.RemoveAll(GameManager.eventModule);
    }

    private void OnShowOrderSequenceNumPanel(EOrderSequenceNumPanelBackType backType, Transform? root, int flagNum)
        => GetOrderSequenceManager(backType)?.ShowNumPanel(root, flagNum);

    /// <summary>
    /// The number alone tells the manager what to hide; the event's root goes unused, and a kind
    /// without a manager is ignored.
    /// </summary>
    private void OnHideOrderSequenceNumPanel(EOrderSequenceNumPanelBackType backType, Transform? root, int flagNum)
        => GetOrderSequenceManager(backType)?.HideNumPanel(flagNum);

    private void ClearOrderSequenceManagers()
    {
        foreach (var manager in m_OrderSequenceManagerDict.Values) manager.Clear();
        m_OrderSequenceManagerDict.Clear();
    }
}
