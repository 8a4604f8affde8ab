using System.Globalization;
using Engine;
using Engine.UI;
using GameDefine;
using GameTable;

/// <summary>One cause of a failure on the revive screen: the condition's icon, and for counted ones the count in red over the target.</summary>
public class MissionCauseSign : Behaviour
{
    public Image? m_Icon;
    public Text? m_CountText;

    public void Show(EStageConditionType type, StageConditionData? condition)
    {
        GameObject.SetActive(true);
        var row = TableManager.GetVictoryFailureConditionConfigByID((int)type);
        UIPicture.Load(m_Icon, row == null || row.IconPath == "0" ? null : row.IconPath);
        if (m_CountText == null) return;
        var counted = row?.NeedNumber == 1 && condition != null;
        m_CountText.GameObject.SetActive(counted);
        if (counted)
            m_CountText.Value = "<color=#FF0000>" + condition!.CurCount.ToString(CultureInfo.InvariantCulture) + "</color>/" + condition.TargetCount.ToString(CultureInfo.InvariantCulture);
    }
}
