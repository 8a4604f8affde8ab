namespace GameEvent.DataEvent;

/// <summary>Main-line task screen keys; the icon and receive clicks carry the task id, the search click nothing.</summary>
public enum MainTaskClick
{
    MainTaskIconClick = 0,
    MainTaskReceiveClick = 1,
    MainTaskSearchClick = 2,
}

/// <summary>The loop-task twins of <see cref="MainTaskClick"/>.</summary>
public enum RandomTaskClick
{
    RandomTaskIconClick = 0,
    RandomTaskReceiveClick = 1,
    RandomTaskSearchClick = 2,
}

/// <summary>The shown tab of the task form, raised without payload when a tab is shown.</summary>
public enum TaskTypeStateUI
{
    MainLineTaskState = 0,
    RandomTaskState = 1,
}
