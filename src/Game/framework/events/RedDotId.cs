/// <summary>The red dots, as one tree: the top nodes are the ones the main screen's buttons show.</summary>
public enum RedDotId
{
    None = -1,
    Task = 1002,
    Task_MainLine = 2001,
    Task_MainLine_Item = 2000001,
    Task_Random = 2002,
    Task_Random_Item = 2000002,
    Achievement = 1003,
    Achievement_Item = 3001,
    OrderTask = 1004,
    OrderTask_Item = 4001,
}

/// <summary>Raised (no arguments) when a red dot lights, or when clearing one reached its top node.</summary>
public enum RedDotEventEnum
{
    RedDotCheck = 0,
}
