using GameDefine;
using GameTable;
using GameTools.Capsule;

/// <summary>The picture of a task's target, shared by the task tiles and the task info panel.</summary>
public static class TaskTargetIcon
{
    /// <summary>
    /// The target type's own icon unless "0"; else, for harvests of a classification, the ore or the
    /// treasure-chest picture (none for other classifications); else the target item's icon.
    /// </summary>
    public static string? PathOf(TaskData task, MainWorldMapItemClassification classification)
    {
        var row = TableManager.GetTaskTargetTypeConfigByID(task.TaskTargetType);
        if (row == null) return null;
        if (row.IconPath != "0" && !string.IsNullOrEmpty(row.IconPath)) return row.IconPath;
        if ((PlayerOperationType)task.TaskTargetType is PlayerOperationType.HarvestAppointTypeCount or PlayerOperationType.AllHarvestAppointTypeCount)
        {
            var kind = (EMainWorldMapItemClassification)task.TaskTargetId;
            return kind is EMainWorldMapItemClassification.E_Ore or EMainWorldMapItemClassification.E_TreasureChest
                ? classification.Path[kind]
                : null;
        }
        return CapsuleTool.Instance.GetCapsuleData(task.TaskTargetId)?.assetPath;
    }
}
