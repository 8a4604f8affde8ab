namespace GameDefine
{
    /// <summary>How a stage failed: time ran out (or all guests served with targets open), or a limit was reached.</summary>
    public enum FailureType
    {
        E_Deadline = 1,
        E_FailureImmediately = 2,
    }
}
