using Engine;
using GameEvent.DataEvent;
using GameServer.Task;

// Restore at start: the saved queue and the saved shown task with its count. A saved id that is no
// longer a loop record (the table changed) is dropped, and a queue left empty is shuffled anew.
public partial class RandomTaskControl
{
    public override void LocalizeTaskDataInit()
    {
        var saved = ServerTask.Instance.GetRandomTaskQueue();
        if (saved == null)
        {
            if (RandomTaskIdSort()) FillShownList();
        }
        else
        {
            ShowRandomTaskIdQueue = new Queue<int>(saved.Where(RandomAllTaskDic.ContainsKey));
            if (ShowRandomTaskIdQueue.Count < saved.Count)
            {
                Log.Error("the saved loop-task queue named tasks that are no longer loop tasks; they are dropped");
                if (ShowRandomTaskIdQueue.Count == 0) RandomTaskIdSort();
            }
        }

        var shown = ServerTask.Instance.GetLocalizeRandomTaskData();
        if (shown == null)
        {
            foreach (var task in m_ShowUIRandomTaskList.ToList()) SaveShowTaskData(task.Id);
            return;
        }
        var gone = new List<int>();
        foreach (var (key, count) in shown.ShowTask.ToList())
        {
            if (!int.TryParse(key, out var id) || !RandomAllTaskDic.TryGetValue(id, out var task))
            {
                Log.Error("saved loop task \"" + key + "\" is no longer a loop task; it is dropped");
                if (int.TryParse(key, out id)) gone.Add(id);
                else shown.ShowTask.Remove(key);
                continue;
            }
            task.CurrentCount = count;
            if (!_IsShown(task)) _Show(task);
        }
        foreach (var id in gone) DeleteShowTaskData(id);
        FillShownList();
        GameManager.eventModule?.Dispatch(RandomTaskEventEnum.RandomTaskDataCheck);
    }
}
