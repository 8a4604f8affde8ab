/*
 * Numbers a stage's difficulty from 1, so 0 matches no member.
 */
namespace GameDefine
{
    /// <summary>A stage's difficulty (<c>TableStageMain.Difficulty</c>).</summary>
    public enum DifficultyType
    {
        E_Common = 1,
        E_Difficulty = 2,
        E_SuperHard = 3,
    }
}
