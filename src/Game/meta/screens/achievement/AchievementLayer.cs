using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The scrolling list of the achievement form: one row per ladder, claimable stars first, then
/// stars in progress, then claimed last stars, each by id. Rows are placed one per frame after the
/// form opens and are kept and reused by position for the whole run.
/// </summary>
public class AchievementLayer : Behaviour
{
    /// <summary>The height of one row in layout units.</summary>
    public const float ItemPitch = 244;

    /// <summary>How far below a row's top its visibility is measured.</summary>
    public const float RowMiddle = 127;

    /// <summary>Rows at positions up to this one show their content as soon as they are placed.</summary>
    public const int ShownAtOnce = 4;

    [NotCopied] public MainWorld_AchievementForm? m_MainWorld_AchievementForm;
    public RectTransform? m_AchievemnetItemContainer;
    public ScrollRect? m_AchievementScrollRect;
    public Scrollbar? m_Scrollbar;
    public GameObject? m_AchievementItemPrefb;

    [NotCopied] public readonly Dictionary<int, AchievementItem> m_ShowAchievementItemAllDic = new();
    [NotCopied] public readonly List<AchievementItem> m_PoolList = new();
    [NotCopied] public int serialNumber;
    [NotCopied] public float m_AchievementScrollRectHight;
    [NotCopied] public int m_Index;
    [NotCopied] public List<AchievementData>? m_AchievementDatasList;
    [NotCopied] private Routine? _placing;

    public override void Awake()
    {
        var view = m_AchievementScrollRect == null ? null : m_AchievementScrollRect.GameObject.GetComponent<RectTransform>();
        m_AchievementScrollRectHight = view?.Rect.Height ?? 0;
    }

    public float GetmAchievementScrollRectHeight() => m_AchievementScrollRectHight;

    public Scrollbar? GetScrollbar() => m_Scrollbar;

    public void SetAchievemnetForm(MainWorld_AchievementForm form) => m_MainWorld_AchievementForm = form;

    private static List<AchievementData> Shown => GameManager.AchievementManager?.GetShowUIAchievementList ?? new List<AchievementData>();

    /// <summary>Sizes the content to every shown achievement and scrolls to the top.</summary>
    public void LogicActive()
    {
        if (m_AchievementScrollRect != null)
        {
            var view = m_AchievementScrollRect.GameObject.GetComponent<RectTransform>();
            if (view != null) m_AchievementScrollRectHight = view.Rect.Height;
        }
        if (m_AchievemnetItemContainer != null)
            m_AchievemnetItemContainer.SizeDelta = new Vector2(m_AchievemnetItemContainer.SizeDelta.X, ItemPitch * Shown.Count);
        if (m_Scrollbar != null) m_Scrollbar.Value = 1;
    }

    /// <summary>Sorts the shown achievements and starts placing their rows, one per frame.</summary>
    public void AchievementItemInit()
    {
        // A showing that follows one without a close must not register its rows a second time.
        Clear();
        m_AchievementDatasList = AchievementHierarchyChangeList();
        _placing = StartRoutine(DelayLoad());
    }

    public List<AchievementData> AchievementHierarchyChangeList()
    {
        var list = Shown;
        list.Sort(Sort);
        return list;
    }

    public IEnumerator DelayLoad()
    {
        while (m_AchievementDatasList != null && m_Index < m_AchievementDatasList.Count)
        {
            yield return null;
            if (m_AchievementDatasList == null || m_Index >= m_AchievementDatasList.Count) yield break;
            PlaceRow(m_Index);
            m_Index++;
        }
    }

    private void PlaceRow(int index)
    {
        var data = m_AchievementDatasList![index];
        if (index >= m_PoolList.Count)
        {
            if (m_AchievementItemPrefb == null || m_AchievemnetItemContainer == null) return;
            var go = EngineObject.Instantiate(m_AchievementItemPrefb, m_AchievemnetItemContainer.Transform, false);
            serialNumber++;
            go.Name += serialNumber;
            var made = go.GetComponent<AchievementItem>();
            if (made == null)
            {
                Log.Error("achievement row template has no AchievementItem");
                EngineObject.Destroy(go);
                return;
            }
            m_PoolList.Add(made);
        }
        var row = m_PoolList[index];
        row.Init(data);
        if (m_MainWorld_AchievementForm != null) row.SetAchievemnetForm(m_MainWorld_AchievementForm);
        var group = GameTable.TableManager.GetAchievementConfigByID(data.Id)?.Group ?? -data.Id;
        if (!m_ShowAchievementItemAllDic.TryAdd(group, row)) Log.Error("achievement group " + group + " is shown twice");
        row.m_AchievementItemCount = m_ShowAchievementItemAllDic.Count;
        row.GameObject.SetActive(true);
        row.SetScrollbar(this, index);
    }

    /// <summary>Claimable (reached, not claimed) first, then in progress, then claimed; each by id.</summary>
    public int Sort(AchievementData a, AchievementData b)
    {
        var byState = AchievementItemState(a).CompareTo(AchievementItemState(b));
        return byState != 0 ? byState : a.Id.CompareTo(b.Id);
    }

    public int AchievementItemState(AchievementData data)
        => data.IsGetReward ? 2 : data.CurrentCount < data.TargetCount ? 1 : 0;

    public void AchievemnetItemUpdate(AchievementData data)
    {
        var group = GameTable.TableManager.GetAchievementConfigByID(data.Id)?.Group;
        if (group != null && m_ShowAchievementItemAllDic.TryGetValue(group.Value, out var row)) row.Init(data);
    }

    /// <summary>Forgets the placed rows; they stay made and are reused at the next showing.</summary>
    public void Clear()
    {
        StopRoutine(_placing);
        _placing = null;
        m_ShowAchievementItemAllDic.Clear();
        m_Index = 0;
    }
}
