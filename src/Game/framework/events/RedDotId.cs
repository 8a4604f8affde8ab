/// <summary>The red dots the screens show.</summary>
public enum RedDotId
{
    Task = 1002,
    Achievement = 1003,
    OrderTask = 1004,
}

/// <summary>Raised (no arguments) whenever a red dot's state is set.</summary>
public enum RedDotEventEnum
{
    RedDotCheck = 0,
}
