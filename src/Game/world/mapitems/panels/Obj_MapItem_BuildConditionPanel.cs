/*
 * Draws how far a building site has come from m_BuildPointCount and whether the player has the
 * role. SetData fixes the role, the icons and the number of usable points; ResetBuildCount,
 * AddBuildPointInit and AddBuildPoint then change the count, and each ends in ResetBuildPoint,
 * which repaints everything from the current state. Between repaints, the world event for a
 * generated role lights the head directly.
 */
using System.Numerics;
using Engine;
using GameTable;

/// <summary>
/// Over a building site: the head of the role it waits for and the material it takes, with one point
/// lit per material added. Greyed parts are still missing.
/// </summary>
public class Obj_MapItem_BuildConditionPanel : Behaviour
{
    private const int k_NoviceChefRoleId = 10000002;

    public SpriteRenderer? m_HeadIcon;
    public SpriteRenderer? m_Headback;
    public GameObject? m_RoleCompleteFlag;
    public SpriteRenderer? m_BuildIcon;
    public SpriteRenderer? m_Buildback;
    public SpriteRenderer? m_Progressback;
    public GameObject[] m_BuildPoints = [];
    public GameObject? m_BuildCompleteFlag;

    [NotCopied] public int m_BuildPointCount;
    [NotCopied] public int m_RoleId;
    /// <summary>
    /// Set once the count reaches Points; from then on SendGuideAnalytics stays silent.
    /// ResetBuildCount leaves it set.
    /// </summary>
    [NotCopied] public bool m_IsBuildEnd;
    [NotCopied] private bool m_Listening;
    /// <summary>
    /// The material's X as first seen by ShowRoleSlot, which may overwrite it with 0; without this
    /// copy a later site with a role could not move the material back.
    /// </summary>
    [NotCopied] private float? m_AuthoredBuildbackX;

    public override void Awake()
    {
        m_RoleCompleteFlag?.SetActive(false);
        m_BuildCompleteFlag?.SetActive(false);
        ResetBuildPoint();
        if (GameManager.eventModule == null) return;
        m_Listening = true;
        GameManager.eventModule.AddListener<int, Vector3Int>(GameDefine_Event.E_OnWorldGeneratedRole, OnWorldGeneratedRole);
    }

    public override void OnDestroy()
    {
        if (!m_Listening) return;
        m_Listening = false;
        GameManager.eventModule?.RemoveListener<int, Vector3Int>(GameDefine_Event.E_OnWorldGeneratedRole, OnWorldGeneratedRole);
    }

    /// <summary>The points this panel can light: as many as the site takes, at most the authored ones.</summary>
    public int PointCount { get; private set; } = -1;

    /// <summary>
    /// Keeps m_BuildPointCount as it is; only ResetBuildCount zeroes it.
    /// </summary>
    public void SetData(int roleId, int materialId, int capacity)
    {
        m_RoleId = roleId;
        PointCount = Math.Min(capacity, m_BuildPoints.Length);
        for (var i = 0; i < m_BuildPoints.Length; i++)
        {
            // The point's parent is switched here because the point's own active state already
            // means lit or unlit. With 5 authored points and a capacity of 3, parents 0 to 2 show
            // and PointCount is 3.
            var slot = m_BuildPoints[i].Transform.Parent;
            slot?.GameObject.SetActive(i < PointCount);
        }
        Load(TableManager.GetRoleBaseInfoByID(roleId)?.AvatarImages, m_HeadIcon);
        Load(TableManager.GetMapItemConfigByID(materialId)?.AssetPath, m_BuildIcon);
        ShowRoleSlot(roleId > 0);
        ResetBuildPoint();
    }

    // A site that waits for no role shows its material alone, in the middle of the panel, rather
    // than an empty head beside it.
    private void ShowRoleSlot(bool needsRole)
    {
        m_Headback?.GameObject.SetActive(needsRole);
        if (m_Buildback == null) return;
        var at = m_Buildback.Transform.LocalPosition;
        m_AuthoredBuildbackX ??= at.X;
        m_Buildback.Transform.LocalPosition = at with { X = needsRole ? m_AuthoredBuildbackX.Value : 0 };
    }

    /// <summary>
    /// PointCount is -1 until SetData runs, yet Awake already repaints, so the authored number
    /// stands in until then.
    /// </summary>
    private int Points => PointCount < 0 ? m_BuildPoints.Length : PointCount;

    private static void Load(string? path, SpriteRenderer? target)
    {
        if (string.IsNullOrEmpty(path) || target == null) return;
        // The renderer is tested again inside the callback, as it may be destroyed by the time the
        // sprite arrives.
        MainWorldServices.LoadSprite(path, sprite => { if (target && sprite != null) target.Sprite = sprite; });
    }

    public void ResetBuildPoint()
    {
        for (var i = 0; i < m_BuildPoints.Length; i++) m_BuildPoints[i].SetActive(i < m_BuildPointCount);
        m_BuildCompleteFlag?.SetActive(m_BuildPointCount == Points);
        var shader = ShaderManager.Instance;
        foreach (var r in new[] { m_BuildIcon, m_Buildback, m_Progressback })
        {
            if (r == null) continue;
            if (m_BuildPointCount <= 0) shader.SetGray(r);
            else shader.SetDefault(r);
        }
        // The head follows the player's role list, not the build count, so it can be lit while the
        // material is still grey.
        var owned = Data.User.RoleIdList.Contains(m_RoleId);
        foreach (var r in new[] { m_HeadIcon, m_Headback })
        {
            if (r == null) continue;
            if (owned) shader.SetDefault(r);
            else shader.SetGray(r);
        }
        if (owned) m_RoleCompleteFlag?.SetActive(true);
    }

    public void ResetBuildCount()
    {
        m_BuildPointCount = 0;
        ResetBuildPoint();
    }

    /// <summary>
    /// Adds points without analytics. Reaching Points sets m_IsBuildEnd here, so a later
    /// AddBuildPoint on a full site reports nothing. With Points 3, a count of 2 plus 2 is capped
    /// at 3.
    /// </summary>
    public void AddBuildPointInit(int n)
    {
        m_BuildPointCount = Math.Min(m_BuildPointCount + n, Points);
        if (m_BuildPointCount == Points) m_IsBuildEnd = true;
        ResetBuildPoint();
    }

    public void AddBuildPoint(int n)
    {
        m_BuildPointCount = Math.Min(m_BuildPointCount + n, Points);
        SendGuideAnalytics();
        ResetBuildPoint();
    }

    /// <summary>
    /// Needs the count already raised. The first event goes out only when the count is exactly 1,
    /// so going from 0 to 2 in one step skips it; with Points 1, both events go out in the same
    /// call.
    /// </summary>
    private void SendGuideAnalytics()
    {
        if (m_RoleId != k_NoviceChefRoleId || m_IsBuildEnd) return;
        if (m_BuildPointCount == 1)
            AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.NoviceGuide, new Dictionary<string, object> { ["将第一个高级建材拖入餐厅"] = 1 }, 0);
        if (m_BuildPointCount == Points)
        {
            m_IsBuildEnd = true;
            AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.NoviceGuide, new Dictionary<string, object> { ["成功建造餐厅"] = 1 }, 0);
        }
    }

    /// <summary>
    /// Matches on the role id alone and ignores the cell, so every listening panel with that role
    /// lights up.
    /// </summary>
    private void OnWorldGeneratedRole(int roleId, Vector3Int cell)
    {
        if (roleId != m_RoleId) return;
        var shader = ShaderManager.Instance;
        if (m_HeadIcon != null) shader.SetDefault(m_HeadIcon);
        if (m_Headback != null) shader.SetDefault(m_Headback);
        m_RoleCompleteFlag?.SetActive(true);
    }
}
