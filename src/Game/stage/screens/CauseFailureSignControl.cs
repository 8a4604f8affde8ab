using System.Globalization;
using Engine;
using Engine.UI;
using GameDefine;
using GameTable;

/// <summary>One cause of a failure on the revive screen: the condition's icon, and for counted ones the count in red over the target.</summary>
public class CauseFailureSignControl : Behaviour
{
    public Image? Icon;
    public Text? text;

    /// <summary>Shows the line of a condition type; the count is that of the type's last condition in the stage's condition book.</summary>
    public void ShowFailMessage(EStageConditionType type)
    {
        GameObject.SetActive(true);
        var row = TableManager.GetVictoryFailureConditionConfigByID((int)type);
        UIPicture.Load(Icon, row == null || row.IconPath == "0" ? null : row.IconPath);
        if (text == null) return;
        var condition = Data.CurStageData.CurConditionDatas.TryGetValue(type, out var list) && list.Count > 0 ? list[^1] : null;
        var counted = row?.NeedNumber == 1 && condition != null;
        text.GameObject.SetActive(counted);
        if (counted)
            text.Value = "<color=#FF0000>" + condition!.CurCount.ToString(CultureInfo.InvariantCulture) + "</color>/" + condition.TargetCount.ToString(CultureInfo.InvariantCulture);
    }
}
