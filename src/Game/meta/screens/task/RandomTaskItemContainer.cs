using GameEvent.DataEvent;

/// <summary>The loop-task strip: the twin of the main-line strip, shown on the loop-task tab.</summary>
public class RandomTaskItemContainer : TaskItemContainer
{
    public string RandomTaskItemAssetPath = "UI/Window/RandomTaskItem";
    public MainWorld_RandomTaskForm? m_RandomTaskUIForm;

    protected override string AssetPath => RandomTaskItemAssetPath;

    protected override TaskTypeStateUI OwnTab => TaskTypeStateUI.RandomTaskState;

    protected override TaskTypeStateUI OtherTab => TaskTypeStateUI.MainLineTaskState;

    public void RandomTaskInit(int taskId) => TaskInit(taskId);

    public void RandomTaskComComplete() => TaskComComplete();
}
