using System.Numerics;
using Engine;

/// <summary>
/// The module manager of the float items: makes light spots in groups of two to four on the
/// light-spot clock and fly boxes on request, ticks them, and keeps released ones in a pool per kind.
/// Its scene bindings (the float item root, the camera target, the map's corners) are set by the world
/// scene logic each time it initialises.
/// </summary>
public class MainWorldFloatItemManager : BaseManager
{
    public const int KindLightSpot = 1;
    public const int KindFlyBox = 2;
    public const string SortingLayer = "MW_FlyObj";
    public const int k_MinLightSpotCount = 2;
    public const int k_MaxLightSpotCount = 5;
    public const float k_MinLightSpotDis = 1;
    public const float k_MaxLightSpotDis = 5;
    public const float k_SpeedAngle = 40;

    /// <summary>
    /// The depth of every float item below the float item root: in front of every map item (their
    /// depth runs from about -150 up), since a light spot or a box is put on buildings and a tap on it
    /// must find it, not the building under it.
    /// </summary>
    public const float FrontZ = -200;

    /// <summary>The map's top left and bottom right corners.</summary>
    public struct LightSpotPositionInfo
    {
        public Vector3 StartPos;
        public Vector3 EndPos;
    }

    [NotCopied] public GameObject? FloatItemRoot;
    [NotCopied] public Transform? CameraFollow;
    [NotCopied] public LightSpotPositionInfo LightSpotPosInfo;
    [NotCopied] public Quaternion m_FlyDirQuat = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -k_SpeedAngle * MathF.PI / 180);
    [NotCopied] public readonly List<Obj_LightSpot> m_AllLightSpot = new();
    [NotCopied] private readonly List<Obj_LightSpot> needDeleteList = new();
    [NotCopied] private readonly Stack<GameObject> m_LightSpotObjPool = new();
    [NotCopied] private readonly Stack<GameObject> m_FlyBoxObjPool = new();
    [NotCopied] private GameObject? m_LightSpotTemplate;
    [NotCopied] private GameObject? m_FlyBoxTemplate;
    [NotCopied] public bool m_EnableRefreshTick = true;
    [NotCopied] public int m_ActiveLightSpotCount;
    [NotCopied] public readonly Vector3[] m_LightSpotStartPosCache = new Vector3[k_MaxLightSpotCount];

    public Vector3 FlyDirection => Vector3.Transform(Vector3.UnitX, m_FlyDirQuat);

    public override void StartLogic()
    {
        base.StartLogic();
        m_EnableRefreshTick = true;
    }

    /// <summary>The world scene is gone: its float items went with it, pooled ones too.</summary>
    public void UnbindScene()
    {
        m_AllLightSpot.Clear();
        m_LightSpotObjPool.Clear();
        m_FlyBoxObjPool.Clear();
        m_ActiveLightSpotCount = 0;
        m_EnableRefreshTick = true;
        FloatItemRoot = null;
        CameraFollow = null;
    }

    public Obj_FlyBox? PopFlyBoxInScreen(int flyBoxId, int[] ids)
    {
        var camera = Camera.Main;
        var p = camera != null ? camera.Transform.Position : Vector3.Zero;
        return PopFlyBox(flyBoxId, new Vector3(p.X, p.Y, 0), ids);
    }

    /// <summary>A fly box at the first map item of the kind; without one on the map, on screen, so the reward is never out of reach.</summary>
    public Obj_FlyBox? PopFlyBoxWithMapItem(int flyBoxId, int mapItemKind, int[] ids)
    {
        var item = GameManager.mainWorldMapItemManager?.GetMapItemByTypeId(mapItemKind);
        if (item == null) return PopFlyBoxInScreen(flyBoxId, ids);
        var p = item.Transform.Position;
        return PopFlyBox(flyBoxId, new Vector3(p.X, p.Y, 0), ids);
    }

    public Obj_FlyBox? PopFlyBox(int flyBoxId, Vector3 position, int[] ids)
        => CreateFloatItem(KindFlyBox, flyBoxId, position, FloatItemAction_Float.Get(), ids) as Obj_FlyBox;

    public Obj_LightSpot? CreateFloatItem(int kind, int savedId, Vector3 position, IFloatItemAction action, int[] ids, bool updateIcon = true)
    {
        if (kind is not (KindLightSpot or KindFlyBox) || FloatItemRoot == null)
        {
            action.Release();
            return null;
        }
        var pool = kind == KindLightSpot ? m_LightSpotObjPool : m_FlyBoxObjPool;
        GameObject? go = pool.Count > 0 ? pool.Pop() : null;
        if (go == null)
        {
            var template = kind == KindLightSpot ? (m_LightSpotTemplate ??= LoadTemplate("FloatItem")) : (m_FlyBoxTemplate ??= LoadTemplate("FlyBox"));
            if (template == null)
            {
                action.Release();
                return null;
            }
            go = Instantiate(template);
        }
        go.SetActive(true);
        Obj_LightSpot item = kind == KindLightSpot ? go.GetOrAddComponent<Obj_LightSpot>() : go.GetOrAddComponent<Obj_FlyBox>();
        var data = new Obj_Base_Data
        {
            DataId = kind,
            ContainedMapItemId = ids,
            ParentRoot = FloatItemRoot.Transform,
            Position = position with { Z = FrontZ },
            FlyDirection = FlyDirection,
            floatItemLocalizeDataId = savedId,
        };
        item.Init(data, go, null);
        // The root's own position places the item; its local position is relative to the root.
        if (updateIcon) item.UpdateMapItemIcon();
        item.SetFlyAction(action);
        if (kind == KindFlyBox) action.StartAction();
        item.SetSortingLayer(SortingLayer);
        m_AllLightSpot.Add(item);
        return item;
    }

    private static GameObject? LoadTemplate(string name)
        => Resources.Load<GameObject>(name) ?? MainWorldContent.LoadTemplate("templates/Resources/" + name + ".json");

    /// <summary>The world's logic tick: nothing while the light-spot function is closed.</summary>
    public void TickForLightSpot(TimeInfo timeInfo)
    {
        if (!MainWorldServices.Progression.IsFunctionOpen(MainWorldServices.LightSpotFunctionId)) return;
        if (m_EnableRefreshTick && MainWorldMapItemManager.SystemTime() >= Data.User.ShowLightSpotTime && FloatItemRoot != null)
        {
            m_EnableRefreshTick = false;
            RefreshLightSpot();
            GameServer.User.ServerUser.Instance.UpdateNextLightSpot();
        }
        AllLightSpotLogicTick(timeInfo);
    }

    public void RefreshLightSpot()
    {
        m_ActiveLightSpotCount = RandomSource.Next(k_MinLightSpotCount, k_MaxLightSpotCount);
        var camera = Camera.Main;
        var root = FloatItemRoot!.Transform;
        for (var i = 0; i < m_ActiveLightSpotCount; i++)
        {
            var corner = camera != null ? camera.ViewportToWorldPoint(new Vector3(0, 1, 0)) : Vector3.Zero;
            var local = root.InverseTransformPoint(new Vector3(corner.X, corner.Y, root.Position.Z));
            var start = new Vector3(local.X + RandomSource.Range(k_MinLightSpotDis, k_MaxLightSpotDis),
                local.Y + RandomSource.Range(k_MinLightSpotDis, k_MaxLightSpotDis), root.Position.Z);
            m_LightSpotStartPosCache[i] = start;
            if (CreateLightSpot(start) == null) m_ActiveLightSpotCount--;
        }
        if (m_ActiveLightSpotCount <= 0) m_EnableRefreshTick = true;
    }

    // A light spot drifting from the start along a line, holding the one map item it gives; it shows no icons of its own.
    private Obj_LightSpot? CreateLightSpot(Vector3 start)
        => CreateFloatItem(KindLightSpot, 0, start, FloatItemAction_LineMove.Get(), [LightSpotPossessionTool.GetMapItemId()], false);

    private void AllLightSpotLogicTick(TimeInfo timeInfo)
    {
        needDeleteList.Clear();
        foreach (var item in m_AllLightSpot)
        {
            if (!item) continue;
            item.Tick_Online(timeInfo);
            if (item.CanRelease(LightSpotPosInfo.EndPos)) needDeleteList.Add(item);
        }
        foreach (var item in needDeleteList) ReleaseLightSpot(item);
    }

    public void ReleaseLightSpot(Obj_LightSpot item)
    {
        if (!m_AllLightSpot.Remove(item)) return;
        item.Release();
        var isBox = item is Obj_FlyBox;
        (isBox ? m_FlyBoxObjPool : m_LightSpotObjPool).Push(item.GameObject);
        if (isBox) return;
        m_ActiveLightSpotCount--;
        if (m_ActiveLightSpotCount <= 0) m_EnableRefreshTick = true;
    }
}
