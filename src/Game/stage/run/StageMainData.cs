using GameTable;

/// <summary>The run's record of the current stage.</summary>
public class StageMainData : DataBase
{
    private int m_CurStageId;

    /// <summary>The stage row of <see cref="CurStageId"/>; none while no stage was set or its row is missing.</summary>
    public TableStageMain? CurrentTableStageMain { get; private set; }

    public int currentCanteenId { get; private set; }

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
}
