using Engine;
using GameEvent.DataEvent;
using GameData.Data.BubbleData;
using GameServer;
using GameTools;

// The claim: once per selection; the currencies and experience fly from their cells before the
// task manager grants the rewards. Map items are granted by the claim itself.
public partial class TaskInfo
{
    public const string FirstTaskAnalytics = "点击领取第一个任务奖励";
    public const string SecondTaskAnalytics = "点击领取第二个任务奖励";

    /// <summary>Seconds between the map items flying into the reward bubble.</summary>
    public const float MapItemFlyInterval = 0.1f;

    public void OnReceiveClick()
    {
        if (m_IsLock || m_CurrentShowTask == null) return;
        m_IsLock = true;
        var task = m_CurrentShowTask;
        Analytics();
        receiveGuideEffect?.SetActive(false);
        receiveEffect?.SetActive(false);
        NewbieGuideManager.Instance.GuideStepComplete((int)NewbieGuideStep.Step_3);
        NewbieGuideManager.Instance.GuideStepComplete((int)NewbieGuideStep.Step_8);
        if (m_ReceiveButton != null) PlimoSequenceTool.Instance.Pause(m_ReceiveButton);
        CurrencyRewardFly(task);
        MapItemRewardFly(task);
        if (CurrentTab == TaskTypeStateUI.RandomTaskState)
        {
            GameManager.eventModule.Dispatch(RandomTaskClick.RandomTaskReceiveClick, task.Id);
            m_RandomTaskUIForm?.RandomTaskComplete(task.Id);
        }
        else
        {
            GameManager.eventModule.Dispatch(MainTaskClick.MainTaskReceiveClick, task.Id);
            m_TaskUIForm?.TaskComplete(task.Id);
        }
    }

    public void Analytics()
    {
        var guide = NewbieGuideManager.Instance;
        string? key = guide.IsCanShowGuide((int)NewbieGuideStep.Step_3) ? FirstTaskAnalytics
            : guide.IsCanShowGuide((int)NewbieGuideStep.Step_8) ? SecondTaskAnalytics
            : null;
        if (key != null) AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.NoviceGuide, new Dictionary<string, object> { [key] = 1 }, 0);
    }

    /// <summary>
    /// Flies the map-item rewards from their cells into the task form's reward bubble. The claim grants
    /// them; the bubble only shows them arriving.
    /// </summary>
    public void MapItemRewardFly(TaskData task)
    {
        var bubble = MainWorld_TaskControl.m_Intance?.UIObjContainerBubble;
        var list = new List<BubbleData>();
        for (var j = 0; j < m_RewardObjectMapItemPoolIndexList.Count && j < m_TreasureBoxId.Count; j++)
        {
            var id = m_TreasureBoxId[j];
            var index = m_RewardObjectMapItemPoolIndexList[j];
            if (!ServerAwardTool.IsMapItem(id) || index >= m_RewardObjectPool.Count) continue;
            var cell = m_RewardObjectPool[index].Transform;
            list.Add(new BubbleData { ItemId = id, ItemCount = task.RewardDic.GetValueOrDefault(id), IconObject = cell.ChildCount > 0 ? cell.GetChild(0).GameObject : null });
        }
        if (bubble == null || list.Count == 0) return;
        bubble.GameObject.SetActive(true);
        bubble.AddLoadableObj(list, MapItemFlyInterval);
    }

    /// <summary>Opens the award flight for the currency and experience rewards, from their cells, before the grant.</summary>
    public void CurrencyRewardFly(TaskData task)
    {
        var data = new AwardEffectPanelData { isAfterServer = false };
        var rewards = RewardsInShownOrder(task);
        for (var k = 0; k < m_CurrencyRewardIndex.Count; k++)
        {
            var index = m_CurrencyRewardIndex[k];
            if (index >= rewards.Count || index >= m_RewardObjectPool.Count) continue;
            data.AddAwardEffectData(new AwardEffectData
            {
                cfgId = rewards[index].Key,
                awardCount = rewards[index].Value,
                awardScenePostion = CameraTool.WorldToScreenPoint(UIManager.UICamera, m_RewardObjectPool[index].Transform.Position),
            });
        }
        UIManager.ShowUI(UIDefine.AwardEffect, data);
    }
}
