using GameDefine;

/// <summary>One target or limit of the current stage and how far it has been counted.</summary>
public class StageConditionData
{
    public EStageConditionType ConditionType;

    /// <summary>The key of a keyed condition (product kind or guest personality); none for the others.</summary>
    public int? KeyData;

    public int TargetCount;
    public int CurCount;
    public bool IsLimitCondition;

    public bool IsArchive => CurCount >= TargetCount;
}
