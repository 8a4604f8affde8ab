using Engine;
using Engine.UI;
using GameTable;

/// <summary>The HUD's sign of a limit of the stage: the icon of what the player must not let happen.</summary>
public class MissionForbidItem : Behaviour
{
    public Image? forbidIcon;

    /// <summary>The icon of a limit type (a VictoryFailureConditionConfig id); "0" or no row leaves it hidden.</summary>
    public void SetStageConditionType(int stageConditionType)
    {
        var path = TableManager.GetVictoryFailureConditionConfigByID(stageConditionType)?.IconPath;
        UIPicture.Load(forbidIcon, path == "0" ? null : path);
    }
}
