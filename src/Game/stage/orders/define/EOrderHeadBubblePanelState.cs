namespace GameDefine
{
    /// <summary>Where a head bubble panel is in its pop-in / shrink-away cycle.</summary>
    public enum EOrderHeadBubblePanelState
    {
        E_Showing = 0,
        E_Idle = 1,
        E_Hiding = 2,
        E_Hide = 3,
    }
}
