using Engine;
using GameTools.Capsule;

/// <summary>
/// The failure screen after giving up: the stage's failure rewards (already granted by the
/// settlement), power in the lower cells and everything else above. A tap anywhere returns to the world.
/// </summary>
public class MainWorld_MissionFailUI : UIBase
{
    public const int PowerId = 71000004;

    public List<CurrencyFailureControl> UpperCurrencyFailRewardList = new();
    public List<CurrencyFailureControl> LowerPhysicalpowerList = new();
    public GameObject? m_BackGound;

    public override void OnLogicStart() => ToolsForUI.AddClickEvent(m_BackGound, _ => OnBackground());

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        foreach (var cell in UpperCurrencyFailRewardList) cell.GameObject.SetActive(false);
        foreach (var cell in LowerPhysicalpowerList) cell.GameObject.SetActive(false);
        int upper = 0, lower = 0;
        foreach (var reward in MissionRewardCells.Read(Data.StageMainData.CurrentTableStageMain?.FailureReward))
        {
            if (reward.Id == PowerId)
            {
                if (lower < LowerPhysicalpowerList.Count) LowerPhysicalpowerList[lower++].ShowFailRewardMessage(reward.IconPath, reward.Count);
            }
            else if (upper < UpperCurrencyFailRewardList.Count)
            {
                UpperCurrencyFailRewardList[upper++].ShowFailRewardMessage(reward.IconPath, reward.Count);
            }
        }
    }

    public void OnBackground()
    {
        GameManager.SceneModule?.CloseCurScene();
        GameObject.SetActive(false);
    }
}
