/// <summary>
/// The red dots as a fixed tree: the checkers set the leaves, a lit leaf lights its whole path,
/// and a node goes dark only when none of its children is lit. Nothing is saved; every dot is
/// rebuilt from the checked data while the game runs.
/// </summary>
public class RedDotManager : Singleton<RedDotManager>
{
    private readonly Dictionary<RedDotId, RedDotData> m_RedDotDic = new();
    private readonly RedDotLinkTable m_RedDotLinkTable = new();
    private readonly TaskCheckRedDot m_CheckRedDot = new();
    private readonly AchievementCheckRedDot m_AchievementCheckRedDot = new();
    private readonly RandomTaskCheckRedDot m_RandomTaskCheckRedDot = new();
    private readonly OrderTaskCheckRedDot m_OrderTaskCheckRedDot = new();

    public void Init()
    {
        m_CheckRedDot.EventLogic();
        m_AchievementCheckRedDot.EventLogic();
        m_RandomTaskCheckRedDot.EventLogic();
        m_OrderTaskCheckRedDot.EventLogic();
        BuildTree();
    }

    private void BuildTree()
    {
        foreach (var chain in m_RedDotLinkTable.RedDotLinkTableList)
            for (var i = 0; i < chain.Count; i++)
            {
                if (!m_RedDotDic.TryGetValue(chain[i], out var node)) m_RedDotDic[chain[i]] = node = new RedDotData { redDotId = chain[i] };
                if (i == 0) continue;
                node.ParentId = chain[i - 1];
                var parent = m_RedDotDic[chain[i - 1]];
                if (!parent.ChildIdList.Contains(chain[i])) parent.ChildIdList.Add(chain[i]);
            }
    }

    // The question a clearing asks of each child, made with the manager: a delegate of the method would
    // be made at every clearing, and one made at the first would come with a first count in play.
    private readonly Predicate<RedDotId> m_IsLit;

    public RedDotManager() => m_IsLit = GetRedDotState;

    /// <summary>False for an id without a node.</summary>
    public bool GetRedDotState(RedDotId id) => m_RedDotDic.TryGetValue(id, out var node) && node.RedDataState;

    /// <summary>
    /// Sets a node and carries the change upwards. Clearing stops, without a word, at the first node
    /// that still has a lit child: that node and everything above it stay lit, so no top node changed.
    /// </summary>
    public void SetRedDotState(RedDotId id, bool state)
    {
        while (m_RedDotDic.TryGetValue(id, out var node))
        {
            if (!state && node.ChildIdList.Exists(m_IsLit)) return;
            node.RedDataState = state;
            id = node.ParentId;
        }
        GameManager.eventModule?.Dispatch(RedDotEventEnum.RedDotCheck);
    }
}
