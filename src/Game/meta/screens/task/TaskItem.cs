/*
 * Fills one tile of a task strip and keeps its look in step with whichever tile is selected. Start
 * hooks the button and two events and measures the strip; TaskInit ties the tile to a task id and
 * requests its pictures, which arrive through callbacks. A tap dispatches the id on the icon
 * event, and the other listening tiles answer it by taking their normal look, so tiles need no
 * references to each other. m_CurrentTaskId joins these steps: callbacks and event handlers
 * compare it before they touch the tile.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameDefine;
using GameEvent.DataEvent;
using GameTable;

/// <summary>
/// One main-line task tile: the target's icon, the target type's text, the finished mark and the
/// normal or selected background. Tapping it selects it, scrolls the strip until it is fully in
/// view and shows its task in the info panel.
/// </summary>
public class TaskItem : Behaviour
{
    /// <summary>How far past the strip's right edge a tapped tile is brought in.</summary>
    public const float RightMargin = 25;

    public const float ScrollTime = 0.5f;

    public Button? TaskIconBut;
    public Image? TaskIconIma;
    public Image? TaskIconBgIma;
    public Image? TaskIconMakeIma;
    public Image? m_TaskCompleteIma;
    public Text? m_TargetText;

    /// <summary>
    /// Holds -1 while the tile has no task, as after a claim; a picture still loading for the old
    /// id then fails its id check.
    /// </summary>
    [NotCopied] public int m_CurrentTaskId = -1;
    [NotCopied] public float scrollRectWidth, itemWidth, currentItemPosX;
    [NotCopied] public RectTransform? parContentRectTran;
    [NotCopied] public GridLayoutGroup? gridLayoutGroup;
    [NotCopied] public float gridLeft, rightFixedValue, leftFixedValue;
    [NotCopied] public readonly MainWorldMapItemClassification m_MainWorldMapItemClassification = new();
    [NotCopied] private EventListenerSet? _listeners;

    /// <summary>
    /// A subclass can override this and the two event keys below to run the same tile on another
    /// task set.
    /// </summary>
    protected virtual Dictionary<int, TaskData>? Tasks => GameManager.TaskManager?.GetMainLineTaskSurplusAllDic();

    protected virtual Enum IconClickKey => MainTaskClick.MainTaskIconClick;

    protected virtual Enum ReceiveClickKey => MainTaskClick.MainTaskReceiveClick;

    public override void Start()
    {
        // A second Start would otherwise register the button and event handlers again, and one tap
        // would dispatch twice.
        if (_listeners != null) return;
        _listeners = new EventListenerSet()
            .On<int>(ReceiveClickKey, OnReceiveClick)
            .On<int>(IconClickKey, OnIconClick);
        _listeners.AddAll(GameManager.eventModule);
        TaskIconBut?.OnClick.AddListener(OnIconClick);
        MeasureStrip();
    }

    public override void OnDestroy()
    {
        _listeners?.RemoveAll(GameManager.eventModule);
    }

    /// <summary>
    /// Caches the sizes that the scroll arithmetic needs; a missing component counts as 0. The two
    /// limits are tile-centre positions: with a strip 600 wide, a tile 100 wide and a left padding
    /// of 10, the right limit is 600 - 50 = 550 and the left limit is 50 + 10 = 60.
    /// </summary>
    private void MeasureStrip()
    {
        var strip = GameObject.GetComponentInParent<ScrollRect>();
        scrollRectWidth = strip?.GameObject.GetComponent<RectTransform>()?.Rect.Width ?? 0;
        itemWidth = GameObject.GetComponent<RectTransform>()?.Rect.Width ?? 0;
        parContentRectTran = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        gridLayoutGroup = Transform.Parent?.GameObject.GetComponent<GridLayoutGroup>();
        gridLeft = gridLayoutGroup?.Padding.Left ?? 0;
        rightFixedValue = scrollRectWidth - itemWidth * 0.5f;
        leftFixedValue = itemWidth * 0.5f + gridLeft;
    }

    public void TaskInit(int taskId, bool isFirstItem)
    {
        m_CurrentTaskId = taskId;
        // A pooled tile still carries its last task's pictures, so everything is hidden until the
        // new ones are ready.
        TaskIconIma?.GameObject.SetActive(false);
        m_TaskCompleteIma?.GameObject.SetActive(false);
        TaskIconBgIma?.GameObject.SetActive(false);
        TaskIconMakeIma?.GameObject.SetActive(false);
        if (TaskIconMakeIma != null) TaskIconMakeIma.Transform.LocalScale = Vector3.One;
        // An id without a record leaves the tile blank and dispatches no selection.
        if (Tasks?.GetValueOrDefault(taskId) is not { } task) return;
        m_TaskCompleteIma?.GameObject.SetActive(task.CurrentCount >= task.TaskTargetCount);
        var row = TableManager.GetTaskTargetTypeConfigByID(task.TaskTargetType);
        var icon = TaskTargetIcon.PathOf(task, m_MainWorldMapItemClassification);
        if (!string.IsNullOrEmpty(icon)) CreateTaskIconImager(icon);
        if (row != null)
        {
            LoadBackground(row.BackgroundPath, TaskIconMakeIma, !isFirstItem, taskId);
            if (m_TargetText != null) m_TargetText.Value = row.TextDescription;
            LoadBackground(row.SelectedBGPath, TaskIconBgIma, isFirstItem, taskId);
        }
        // Reaches this tile's own handler too, which ignores its own id; the other tiles drop
        // their selected look.
        if (isFirstItem) GameManager.eventModule.Dispatch(IconClickKey, m_CurrentTaskId);
    }

    private void LoadBackground(string path, Image? image, bool show, int taskId)
    {
        if (image == null) return;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            // The tile may have been refilled or claimed during the load, so the id captured at
            // the request must still be the current one.
            if (!image || m_CurrentTaskId != taskId) return;
            // Without a sprite the image keeps the one it has and can still be shown.
            if (sprite != null) image.Sprite = sprite;
            // A tap while the picture loaded decided the look already.
            if (show && !IsSelectedLookTaken(image)) image.GameObject.SetActive(true);
        });
    }

    /// <summary>
    /// True when the opposite background of the pair is already active. If a normal tile is tapped
    /// before its normal background arrives, the selected one is on, and the late picture must not
    /// be switched on over it.
    /// </summary>
    private bool IsSelectedLookTaken(Image image)
        => image == TaskIconMakeIma && TaskIconBgIma != null && TaskIconBgIma.GameObject.ActiveSelf
           || image == TaskIconBgIma && TaskIconMakeIma != null && TaskIconMakeIma.GameObject.ActiveSelf;

    public void CreateTaskIconImager(string assetPath)
    {
        // Copied to a local because the field may hold another id by the time the callback runs.
        var taskId = m_CurrentTaskId;
        UIAssets.Load<Sprite>(assetPath, sprite =>
        {
            if (sprite == null || TaskIconIma == null || !TaskIconIma || m_CurrentTaskId != taskId) return;
            TaskIconIma.Sprite = sprite;
            TaskIconIma.GameObject.SetActive(true);
        });
    }

    /// <summary>The tile's button: select, tell the form, and bring the tile fully into view.</summary>
    public void OnIconClick()
    {
        TaskIconBgIma?.GameObject.SetActive(true);
        TaskIconMakeIma?.GameObject.SetActive(false);
        GameManager.eventModule.Dispatch(IconClickKey, m_CurrentTaskId);
        var self = GameObject.GetComponent<RectTransform>();
        if (self == null || parContentRectTran == null) return;
        // The right side is tested first and returns after scrolling, so one tap starts at most
        // one scroll.
        var x = self.AnchoredPosition.X;
        currentItemPosX = x;
        var d = RightOverflow(x, parContentRectTran.AnchoredPosition.X, rightFixedValue);
        if (d > 0)
        {
            ScrollBy(d, x);
            return;
        }
        // Negative when the tile's left edge lies before the strip's left edge. With a left limit
        // of 60, a tile at 170 and the content at -150, it is 170 - 60 - 150 = -40, which scrolls
        // back.
        var e = currentItemPosX - leftFixedValue + parContentRectTran.AnchoredPosition.X;
        if (e < 0) ScrollBy(e, x);
    }

    /// <summary>The right overflow of a tile at anchored x over a content at c; 0 when it fits.</summary>
    public static float RightOverflow(float x, float c, float rightFixed)
    {
        // With a right limit of 550, a tile at 650 and the content at 0, this gives 650 - 550 + 25
        // = 125; with the content already at -125 it gives 0. A tile at or below the limit yields
        // 0 wherever the content stands.
        var d = x - rightFixed + RightMargin + c;
        return x > rightFixed && d > 0 ? d : 0;
    }

    /// <summary>Main line: the strip's horizontal position moves by the overflow over the content's width.</summary>
    protected virtual void ScrollBy(float overflow, float x)
    {
        var strip = GameObject.GetComponentInParent<ScrollRect>();
        if (strip == null || parContentRectTran == null) return;
        var width = parContentRectTran.Rect.Width;
        // Guards the division below against content that has no width yet.
        if (width <= 0) return;
        var from = strip.NormalizedPosition.X;
        var to = from + overflow / width;
        Tweening.To(() => strip.NormalizedPosition.X, v => strip.NormalizedPosition = new Vector2(v, strip.NormalizedPosition.Y), to, ScrollTime)
            .SetTarget(strip);
    }

    /// <summary>Another tile was selected: this one takes its normal look again.</summary>
    public void OnIconClick(int taskId)
    {
        // The event goes to the tapped tile as well, which must keep its selected look.
        if (taskId == m_CurrentTaskId) return;
        if (TaskIconMakeIma != null)
        {
            // A scale tween still running would overwrite the reset on the next line.
            Tweening.Kill(TaskIconMakeIma.Transform);
            TaskIconMakeIma.Transform.LocalScale = Vector3.One;
        }
        TaskIconBgIma?.GameObject.SetActive(false);
        TaskIconMakeIma?.GameObject.SetActive(true);
    }

    public void OnReceiveClick(int taskId)
    {
        // Claims are broadcast by id, so only the tile holding the claimed task hides itself.
        if (taskId != m_CurrentTaskId) return;
        TaskIconBgIma?.GameObject.SetActive(false);
        GameObject.SetActive(false);
        m_CurrentTaskId = -1;
        m_TaskCompleteIma?.GameObject.SetActive(false);
    }
}
