/// <summary>The two kinds of task, as the TaskType column gives them.</summary>
public enum TaskType
{
    MainTask = 1,
    Random = 2,
}
