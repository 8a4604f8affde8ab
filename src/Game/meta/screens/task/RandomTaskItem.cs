/*
 * Feeds the shared tile logic with the loop-task dictionary and click keys, and scrolls by
 * tweening the content's anchored x.
 */
using System.Numerics;
using Engine.Tweens;
using Engine.UI;
using GameEvent.DataEvent;

/// <summary>A loop-task tile: the twin of the main-line tile, scrolling its strip by the content's position.</summary>
public class RandomTaskItem : TaskItem
{
    protected override Dictionary<int, TaskData>? Tasks => GameManager.TaskManager?.GetRandomAllTaskDic();

    protected override Enum IconClickKey => RandomTaskClick.RandomTaskIconClick;

    protected override Enum ReceiveClickKey => RandomTaskClick.RandomTaskReceiveClick;

    public void RandomTaskInit(int taskId, bool isFirstItem) => TaskInit(taskId, isFirstItem);

    protected override void ScrollBy(float overflow, float x)
    {
        var content = parContentRectTran;
        if (content == null) return;
        // With x 500, rightFixedValue 400 and RightMargin 20, a positive overflow gives -120;
        // otherwise currentItemPosX 100 and leftFixedValue 30 give -70.
        var target = overflow > 0 ? -(x - rightFixedValue + RightMargin) : -(currentItemPosX - leftFixedValue);
        content.TweenAnchorPos(new Vector2(target, content.AnchoredPosition.Y), ScrollTime);
    }
}
