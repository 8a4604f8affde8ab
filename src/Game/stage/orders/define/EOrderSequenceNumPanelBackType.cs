namespace GameDefine
{
    /// <summary>Which staff member's sequence numbers a sender shows.</summary>
    public enum EOrderSequenceNumPanelBackType
    {
        E_Chef = 0,
        E_Server = 1,
        E_TypeCount = 2,
    }
}
