/*
 * Fills the detail card from one task id and keeps the state that the claim and search handlers
 * use. TaskInit resets the card, looks the id up in the current tab's dictionary and runs
 * UpdateData, which fills icon, chain or description, name, rewards and progress in turn. Chain
 * and reward cells come from pools that grow through asset loads, so filling them may finish
 * later, in the callback of the last load. Those callbacks read the chain and task current at that
 * moment, not the ones that requested the load. ShowRewards also records which cells hold which
 * kind of reward, and the claim uses these indices to launch its flights.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using GameDefine;
using GameEvent.DataEvent;
using GameServer;
using GameTable;
using GameTools.Capsule;

/// <summary>
/// The detail card of the task form, for either tab: the selected task's target icon, name,
/// progress, the merge chain that leads to its target item (items never held shown faded) or a
/// description, and its rewards; the claim button once the task is finished and the search
/// button that leads to where the task is advanced.
/// </summary>
public partial class TaskInfo : Behaviour
{
    public const string IntroduceAssetPath = "UI/Window/IntroduceContainer";
    public const string RewardAssetPath = "UI/Window/RewardImageContainer";

    /// <summary>The alpha of a chain item the player has never held.</summary>
    public const float NeverHeldAlpha = 0.5f;

    public Image? m_ItemImage;
    public Text? m_ItemTypeText;
    public Button? m_ReceiveButton;
    public GameObject? receiveGuideEffect;
    public GameObject? receiveEffect;
    public Button? m_SearchButton;
    public Text? m_ReceiveButtonText, m_RewardText, m_DiamondText;
    public Image? m_TreasureBoxImage;
    public Text? m_DescriptionText;
    public MainWorld_TaskForm? m_TaskUIForm;
    public MainWorld_RandomTaskForm? m_RandomTaskUIForm;
    public Text? m_HoldAndTargetCount;
    public RectTransform? m_ImageIntroduceContainerTra;
    public GameObject? m_RewardCon;

    /// <summary>
    /// Cells are hidden and reused from task to task, so a pool may hold more cells than the shown
    /// task needs.
    /// </summary>
    [NotCopied] public readonly List<Introduce> m_IntroduceObjectPool = new();
    [NotCopied] public readonly List<RewardImageContainer> m_RewardObjectPool = new();
    /// <summary>
    /// OnReceiveClick sets it so that a second click on the same selection does nothing;
    /// SetTaskInit releases it.
    /// </summary>
    [NotCopied] public bool m_IsLock;
    [NotCopied] public TaskData? m_CurrentShowTask;
    /// <summary>
    /// Runs parallel to m_RewardObjectMapItemPoolIndexList: entry j of both describes one reward,
    /// its id here and its cell's pool index there.
    /// </summary>
    [NotCopied] public readonly List<int> m_TreasureBoxId = new();
    [NotCopied] public readonly List<int> m_RewardObjectMapItemPoolIndexList = new();
    /// <summary>
    /// Each entry indexes both RewardsInShownOrder and m_RewardObjectPool, so the two must keep the
    /// same order.
    /// </summary>
    [NotCopied] public readonly List<int> m_CurrencyRewardIndex = new();
    [NotCopied] public readonly MainWorldMapItemClassification m_MainWorldMapItemClassification = new();
    [NotCopied] public List<int> chain = new();
    /// <summary>
    /// Loads requested but not yet returned. Counting them stops a task selected meanwhile from
    /// requesting the same cells again.
    /// </summary>
    [NotCopied] private int _introducesLoading, _rewardsLoading;
    [NotCopied] private bool _bound;

    private static TaskTypeStateUI CurrentTab => MainWorld_TaskControl.m_Intance?.m_CurrentTaskState ?? TaskTypeStateUI.MainLineTaskState;

    private static Dictionary<int, TaskData>? TasksOfTab(TaskTypeStateUI tab)
        => tab == TaskTypeStateUI.RandomTaskState ? GameManager.TaskManager?.GetRandomAllTaskDic() : GameManager.TaskManager?.GetMainLineTaskSurplusAllDic();

    public override void Awake() => Bind();

    public override void Start() => Bind();

    private void Bind()
    {
        // Awake and Start both call this; without the flag each button would get its handler
        // twice.
        if (_bound) return;
        _bound = true;
        m_ReceiveButton?.OnClick.AddListener(OnReceiveClick);
        m_SearchButton?.OnClick.AddListener(OnSearchButton);
    }

    /// <summary>Shows a task of the current tab, replacing whatever was shown.</summary>
    public void TaskInit(int taskId)
    {
        // Resetting before the lookup means an unknown id leaves the claim button, description,
        // chain and rewards hidden.
        SetTaskInit();
        m_CurrentShowTask = TasksOfTab(CurrentTab)?.GetValueOrDefault(taskId);
        if (m_CurrentShowTask == null)
        {
            Log.Error("task info: task " + taskId + " is not a task of the " + CurrentTab + " tab");
            return;
        }
        UpdateData();
        var task = m_CurrentShowTask;
        var guide = NewbieGuideManager.Instance;
        var step3 = guide.IsCanShowGuide((int)NewbieGuideStep.Step_3);
        var step8 = guide.IsCanShowGuide((int)NewbieGuideStep.Step_8);
        // Step_3 alone shows the guide effect, while Step_8 also needs a finished task. With
        // Step_8 pending and the task unfinished, both effects stay off, because the plain one
        // requires that neither step is pending.
        var showGuide = step3 || step8 && task.IsComplete;
        receiveGuideEffect?.SetActive(showGuide);
        receiveEffect?.SetActive(!step3 && !step8 && task.IsComplete);
        if (showGuide && m_ReceiveButton != null) GameTools.PlimoSequenceTool.Instance.Play(m_ReceiveButton);
    }

    public void SetTaskInit()
    {
        m_IsLock = false;
        m_TreasureBoxImage?.GameObject.SetActive(false);
        m_ReceiveButton?.GameObject.SetActive(false);
        m_DescriptionText?.GameObject.SetActive(false);
        if (m_ImageIntroduceContainerTra != null) m_ImageIntroduceContainerTra.AnchoredPosition3D = Vector3.Zero;
        m_TreasureBoxId.Clear();
        m_RewardObjectMapItemPoolIndexList.Clear();
        m_CurrencyRewardIndex.Clear();
        foreach (var cell in m_IntroduceObjectPool)
        {
            cell.SetActiveFalse();
            // Undoes the NeverHeldAlpha that an earlier chain may have left on the cell.
            cell.IntroduceImageFade(1);
        }
        foreach (var cell in m_RewardObjectPool) cell.GameObject.SetActive(false);
    }

    /// <summary>
    /// Needs a current task: the chain, reward and count steps use m_CurrentShowTask without a null
    /// check.
    /// </summary>
    public void UpdateData()
    {
        ImageUpdate();
        IntroduceContainerArrayUpdate();
        NameUpdate();
        RewardUpdate();
        HoldCountUpdate();
    }

    public void ImageUpdate()
    {
        m_ItemImage?.GameObject.SetActive(false);
        if (m_CurrentShowTask == null) return;
        var path = TaskTargetIcon.PathOf(m_CurrentShowTask, m_MainWorldMapItemClassification);
        if (!string.IsNullOrEmpty(path)) CreateTaskIconImager(path);
    }

    public void CreateTaskIconImager(string assetPath)
    {
        // Remembered so that a sprite arriving after another task was selected is dropped instead
        // of replacing the newer icon.
        var shown = m_CurrentShowTask;
        UIAssets.Load<Sprite>(assetPath, sprite =>
        {
            if (sprite == null || m_ItemImage == null || !m_ItemImage || m_CurrentShowTask != shown) return;
            m_ItemImage.Sprite = sprite;
            m_ItemImage.GameObject.SetActive(true);
        });
    }

    /// <summary>The target type's description, or the merge chain of the target item when it has none.</summary>
    public void IntroduceContainerArrayUpdate()
    {
        var task = m_CurrentShowTask!;
        var row = TableManager.GetTaskTargetTypeConfigByID(task.TaskTargetType);
        // Emptied first, so for a task with a description a late cell load finds no chain to fill.
        chain = new List<int>();
        // The text "0" marks a target type without a description; a missing row also falls through
        // to the chain.
        if (row != null && row.SpecificDescription != "0")
        {
            if (m_DescriptionText != null)
            {
                m_DescriptionText.Value = Tool_StrDic.GetText(row.SpecificDescription);
                m_DescriptionText.GameObject.SetActive(true);
            }
            return;
        }
        chain = MapItemExtend.Instance.GetMapItemChainDicValue(task.TaskTargetId) ?? new List<int>();
        if (m_ImageIntroduceContainerTra != null)
        {
            var p = m_ImageIntroduceContainerTra.AnchoredPosition;
            m_ImageIntroduceContainerTra.AnchoredPosition = new Vector2(CalculationCorePos(chain.Count), p.Y);
        }
        // A chain of 5 with 2 pooled cells and 1 loading requests 2 more; a zero or negative
        // result requests none.
        var missing = chain.Count - m_IntroduceObjectPool.Count - _introducesLoading;
        for (var i = 0; i < missing; i++) OnCreateIntroduceConTainer();
        if (_introducesLoading == 0) SetUpChainCells();
    }

    private void OnCreateIntroduceConTainer()
    {
        _introducesLoading++;
        UIAssets.Load<GameObject>(IntroduceAssetPath, go =>
        {
            // Counted down before the result is checked, so a failed load cannot keep the count
            // above zero and the cells unfilled.
            _introducesLoading--;
            var cell = go?.GetComponent<Introduce>();
            if (cell != null && m_ImageIntroduceContainerTra != null)
            {
                go!.Transform.SetParent(m_ImageIntroduceContainerTra.Transform, false);
                cell.SetActiveFalse();
                m_IntroduceObjectPool.Add(cell);
            }
            else Log.Error("task info: no chain cell from " + IntroduceAssetPath);
            // The cells show the chain of the task shown when the last of them arrives.
            if (_introducesLoading == 0) SetUpChainCells();
        });
    }

    private void SetUpChainCells()
    {
        var statistics = ServerStatistical.Instance;
        // Bounded by the pool as well, since failed loads can leave fewer cells than chain items.
        for (var i = 0; i < chain.Count && i < m_IntroduceObjectPool.Count; i++)
        {
            var cell = m_IntroduceObjectPool[i];
            // The second argument is false only for the last item: a chain of 3 passes true, true,
            // false.
            cell.Init(chain[i], i != chain.Count - 1);
            cell.IntroduceImageFade(statistics.GetBeforeHoldMapItemCount(chain[i]) == 0 ? NeverHeldAlpha : 1);
        }
    }

    /// <summary>The strip's x that centres <paramref name="count"/> cells of its grid.</summary>
    public float CalculationCorePos(int count)
    {
        if (m_ImageIntroduceContainerTra == null) return 0;
        var grid = m_ImageIntroduceContainerTra.GameObject.GetComponent<GridLayoutGroup>();
        var w = m_ImageIntroduceContainerTra.Rect.Width;
        var c = grid?.CellSize.X ?? 0;
        var s = grid?.Spacing.X ?? 0;
        // A width of 600, cells of 100, spacing of 20 and a count of 3 give 300 - (360 - 10) * 0.5
        // = 125; 6 cells give -55. Without a grid the result is half the width.
        return w * 0.5f - ((c + s) * count - s * 0.5f) * 0.5f;
    }

    public void NameUpdate()
    {
        if (m_ItemTypeText != null) m_ItemTypeText.Value = m_CurrentShowTask?.TaskName ?? "";
    }

    /// <summary>
    /// An id without capsule data gives false, so it is listed with the second group and handled on
    /// the map-item side.
    /// </summary>
    private static bool Flies(int id) => CapsuleTool.Instance.GetCapsuleData(id)?.type is GlobalConfig.CurrencyConfig or GlobalConfig.Experience;

    /// <summary>The task's rewards, currencies and experience first, each group in the reward map's order.</summary>
    public static List<KeyValuePair<int, int>> RewardsInShownOrder(TaskData task)
        => task.RewardDic.Where(r => Flies(r.Key)).Concat(task.RewardDic.Where(r => !Flies(r.Key))).ToList();

    public void RewardUpdate()
    {
        var task = m_CurrentShowTask!;
        var missing = task.RewardDic.Count - m_RewardObjectPool.Count - _rewardsLoading;
        for (var i = 0; i < missing; i++)
        {
            _rewardsLoading++;
            UIAssets.Load<GameObject>(RewardAssetPath, go =>
            {
                _rewardsLoading--;
                var cell = go?.GetComponent<RewardImageContainer>();
                if (cell != null)
                {
                    cell.GameObject.SetActive(false);
                    if (m_RewardCon != null) cell.Transform.SetParent(m_RewardCon.Transform, false);
                    m_RewardObjectPool.Add(cell);
                }
                else Log.Error("task info: no reward cell from " + RewardAssetPath);
                // Only the last returning load fills the cells.
                if (_rewardsLoading == 0) ShowRewards();
            });
        }
        // Covers the case where the pool already has enough cells and no callback will come.
        if (_rewardsLoading == 0) ShowRewards();
    }

    private void ShowRewards()
    {
        // This can run more than once for one task, as when loads return at once and RewardUpdate
        // calls it again. Without clearing, the indices would be recorded twice.
        m_TreasureBoxId.Clear();
        m_RewardObjectMapItemPoolIndexList.Clear();
        m_CurrencyRewardIndex.Clear();
        foreach (var cell in m_RewardObjectPool) cell.GameObject.SetActive(false);
        if (m_CurrentShowTask == null) return;
        // An item, a currency and experience, in that map order, are shown as currency,
        // experience, item: m_CurrencyRewardIndex gets 0 and 1, and the map-item index list gets
        // 2.
        var rewards = RewardsInShownOrder(m_CurrentShowTask);
        for (var i = 0; i < rewards.Count && i < m_RewardObjectPool.Count; i++)
        {
            var cell = m_RewardObjectPool[i];
            if (m_RewardCon != null && cell.Transform.Parent != m_RewardCon.Transform) cell.Transform.SetParent(m_RewardCon.Transform, false);
            cell.Init(rewards[i].Key, rewards[i].Value);
            if (Flies(rewards[i].Key))
            {
                m_CurrencyRewardIndex.Add(i);
                continue;
            }
            // Reused cells keep their sibling order from earlier tasks, so moving each of these to
            // the end puts it after the currency cells. The pool index stays the same.
            cell.Transform.SetAsLastSibling();
            m_RewardObjectMapItemPoolIndexList.Add(i);
            m_TreasureBoxId.Add(rewards[i].Key);
        }
    }

    public void HoldCountUpdate()
    {
        var task = m_CurrentShowTask!;
        var target = task.TaskTargetCount.ToString(CultureInfo.InvariantCulture);
        // With 3 of 5 the count is red and the claim button stays hidden, as SetTaskInit left it.
        // With 7 of 5 the text is capped at "5 / 5" and the button appears.
        if (task.CurrentCount < task.TaskTargetCount)
        {
            if (m_HoldAndTargetCount != null)
                m_HoldAndTargetCount.Value = "<color=red>" + task.CurrentCount.ToString(CultureInfo.InvariantCulture) + "</color> / " + target;
            return;
        }
        if (m_HoldAndTargetCount != null) m_HoldAndTargetCount.Value = target + " / " + target;
        m_ReceiveButton?.GameObject.SetActive(true);
    }
}
