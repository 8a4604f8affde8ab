using GameDefine;
using GameTable;

/// <summary>The run's record of the current stage: its id and row, its clock, its failure and its revives.</summary>
public class StageMainData : DataBase
{
    private int m_CurStageId;

    /// <summary>The stage row of <see cref="CurStageId"/>; none while no stage was set or its row is missing.</summary>
    public TableStageMain? CurrentTableStageMain { get; private set; }

    public int currentCanteenId { get; private set; }

    /// <summary>The row's time in seconds; with <see cref="extraMissionTime"/> at 0 or below the stage has no time limit.</summary>
    public float confMissionTime;

    /// <summary>Seconds added by revives.</summary>
    public float extraMissionTime;

    /// <summary>The stage clock: seconds in play.</summary>
    public float elapsedTime;

    /// <summary>Why the current stage failed; none while it is in play or won.</summary>
    public FailureType? failureType;

    public readonly Dictionary<FailureType, int> resurgenceCountDic = new();

    /// <summary>Started by a GM command: no power was paid and no progress is recorded.</summary>
    public bool isFromGM;

    /// <summary>Setting a new stage also takes its row and its canteen; setting the same one again changes nothing.</summary>
    public int CurStageId
    {
        get => m_CurStageId;
        set
        {
            if (value == m_CurStageId) return;
            m_CurStageId = value;
            CurrentTableStageMain = TableManager.GetStageMainByID(value);
            currentCanteenId = CurrentTableStageMain?.CanteenId ?? 0;
        }
    }

    /// <summary>The whole time of the stage, revives included; 0 or below means no time limit.</summary>
    public float MissionTime => confMissionTime + extraMissionTime;

    public void SetCurStageInfo(int missionId, bool isFromGM)
    {
        this.isFromGM = isFromGM;
        failureType = null;
        extraMissionTime = 0;
        elapsedTime = 0;
        CurStageId = missionId;
        confMissionTime = CurrentTableStageMain?.Timer ?? 0;
        resurgenceCountDic.Clear();
    }

    public int GetResurgenceCount(FailureType type) => resurgenceCountDic.GetValueOrDefault(type);

    public void AddResurgenceCount(FailureType type, int count) => resurgenceCountDic[type] = GetResurgenceCount(type) + count;
}
