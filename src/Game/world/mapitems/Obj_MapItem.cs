using Engine;
using GameDefine;
using GameStruct.MyStateMachine;
using GameTable;
using Kvb.Ui.GameModule.Obj;
using Kvb.Ui.GameModule.Obj.MainWorldMapItem.MapItemAction;

/// <summary>
/// One map item on the world tile map: its table row and base data, its life machine (which it
/// owns) and exists machine (owned by its adapter), its functions made from the row's operation
/// groups, its move action, its looks and effects, and its saved record.
/// Each world logic tick runs: the base tick, the exists machine, every function, the life machine.
/// </summary>
public partial class Obj_MapItem : Obj, IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent>
{
    private const string k_NormalSortingLayer = "MW_MapItem_Normal";
    private const string k_PickUpSortingLayer = "MW_MapItem_PickUp";

    /// <summary>Written by the world scene at init; no item operation reads it.</summary>
    public static float PickUpZ { get => WorldState.Current.PickUpZ; set => WorldState.Current.PickUpZ = value; }

    [NotCopied] private Obj_MapItemExistStateAdapter? m_MapItemExistStateAdapter;
    // Made on first use (at init), not with the item: items are made back to back (see the manager's
    // reserve of them) and the world's tick reads them side by side, so the item object stays lean.
    [NotCopied] private List<AbstractMapItemFunction>? m_Functions;
    [NotCopied] private Dictionary<EMapItemFunctionType, AbstractMapItemFunction>? m_FunctionsByType;
    [NotCopied] private Dictionary<EMainWorldMapItemActionType, IMainWorldMapItemAction>? m_Actions;
    private List<AbstractMapItemFunction> m_MapItemFunctionList => m_Functions ??= new();
    private Dictionary<EMapItemFunctionType, AbstractMapItemFunction> m_MapItemFunctionDic => m_FunctionsByType ??= new();
    private Dictionary<EMainWorldMapItemActionType, IMainWorldMapItemAction> m_MapItemActionMap => m_Actions ??= new();
    [NotCopied] private MyStateMachine<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? m_StateMachine;

    [NotCopied] public SceneLogic_MainWorld? MainWorldLogic;
    [NotCopied] public TableMapItemConfig? TableMapItem;
    [NotCopied] public bool IsUseConditionPanel;
    [NotCopied] public MapItemEffect? mapItemEffect;
    [NotCopied] public Transform? ItemRoot;
    [NotCopied] private GameObject? m_ItemFrontEx;
    [NotCopied] private SpriteRenderer? m_ItemObjRenderer;
    [NotCopied] private ObjColliderAgent? m_ColliderAgent;
    [NotCopied] private GameObject? m_BuildConditionPanel;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        ItemRoot = modelObj.Transform.ChildCount > 0 ? modelObj.Transform.GetChild(0) : null;
        m_ColliderAgent = modelObj.GetComponentInChildren<ObjColliderAgent>();
        if (m_ColliderAgent != null) m_ColliderAgent.SolidTouchable = this;
        if (ItemRoot != null)
        {
            foreach (var child in ItemRoot)
                if (child.Name == "MapItemObj" && child.GameObject.TryGetComponent<SpriteRenderer>(out var r)) m_ItemObjRenderer = r;
        }
        mapItemEffect = modelObj.Transform.Find("Effect")?.GameObject.GetComponent<MapItemEffect>();
        m_ItemFrontEx = modelObj.Transform.Find("ItemRoot/ItemFrontEx")?.GameObject;
        m_ItemFrontEx?.SetActive(false);
        m_BuildConditionPanel = modelObj.Transform.Find("ItemRoot/BuildConditionPanel")?.GameObject;
        m_BuildConditionPanel?.SetActive(false);
        FindPanels(modelObj);

        m_MapItemExistStateAdapter = new Obj_MapItemExistStateAdapter(this);
        m_MapItemExistStateAdapter.GetStateMachine().TryEnterState(EMainWorldMapItemExistsState.E_Normal, null);
        m_MapItemActionMap[EMainWorldMapItemActionType.E_Move] = MapItemAction_Move.Get();
        m_MapItemFunctionList.Clear();
        m_MapItemFunctionDic.Clear();
        CreateFunctions();
        m_StateMachine = new MyStateMachine<EMainWorldMapItemState, EMainWorldMapItemStateEvent>(this, "Obj_MapItem");
        WatchMachines();
        LearnParts();
        WantTick();
    }

    private static readonly char[] s_ConfigSeparator = ['#'];

    private void CreateFunctions()
    {
        AddFunction(new MapItemFunction_GestureMove(this, null));
        var row = TableMapItem;
        if (row == null) return;
        var groups = TableUtility.ConvertToIntArray_3(row.MapItemOpType);
        var configs = TableUtility.ConvertToStringArray(row.ExData, false, s_ConfigSeparator);
        if (groups != null)
        {
            for (var i = 0; i < groups.Length; i++)
            {
                var group = groups[i];
                if (group.Length == 0 || group[0].Length == 0) continue;
                var config = configs != null && i < configs.Length ? configs[i] : null;
                var function = MapItemFunctionRegistry.Create(group[0][0], this, config);
                if (function != null) AddFunction(function);
            }
        }
        if (row.BuildTime > 0) AddFunction(new MapItemFunction_Build(this, null));
    }

    private void AddFunction(AbstractMapItemFunction function)
    {
        if (!m_MapItemFunctionDic.TryAdd(function.FunctionType, function)) return;
        m_MapItemFunctionList.Add(function);
    }

    public IReadOnlyList<AbstractMapItemFunction> Functions => m_MapItemFunctionList;

    public bool HaveFunction(EMapItemFunctionType type) => m_MapItemFunctionDic.ContainsKey(type);

    public AbstractMapItemFunction? GetMapItemFunction(EMapItemFunctionType type) => m_MapItemFunctionDic.GetValueOrDefault(type);

    public T? GetMapItemFunction<T>(EMapItemFunctionType type) where T : AbstractMapItemFunction => GetMapItemFunction(type) as T;

    public bool IsCanMerge() => HaveFunction(EMapItemFunctionType.E_Merge);

    public T? GetMapItemAction<T>(EMainWorldMapItemActionType type) where T : class, IMainWorldMapItemAction
        => m_MapItemActionMap.GetValueOrDefault(type) as T;

    // Whoever reaches for a machine may be about to give the item something to do: it ticks again
    // until a tick finds it idle.
    public MyStateMachine<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? GetExistsStateMachine()
    {
        WantTick();
        return m_MapItemExistStateAdapter?.GetStateMachine();
    }

    public bool CheckFunctionEnableByExistsState(EMapItemFunctionType type)
    {
        var current = GetExistsStateMachine()?.CurStateInstance;
        return current is not IMapItemExistsState state || state.CheckFunctionEnableByExistsState(type);
    }

    public EMainWorldMapItemState CurrentState => m_StateMachine?.CurentState ?? EMainWorldMapItemState.E_Non;

    /// <summary>Runs every function's start, in list order, when the item's birth ends.</summary>
    public void StartFunctions()
    {
        foreach (var f in m_MapItemFunctionList) f.StartFunction();
    }

    // A part with nothing to do is passed over without being reached for: an animation already at
    // the tick's scale, a state whose update is its base's, functions none of which ever tick.
    public override void Tick_Online(TimeInfo timeInfo)
    {
        if (!m_PlainAnimation || timeInfo.TickScale != m_AnimatedScale)
        {
            base.Tick_Online(timeInfo);
            m_AnimatedScale = timeInfo.TickScale;
        }
        if (ExistsStateUpdates) m_MapItemExistStateAdapter?.LogicUpdate(timeInfo);
        if (m_FunctionsMayTick)
            for (var i = 0; i < m_MapItemFunctionList.Count; i++) m_MapItemFunctionList[i].Tick(timeInfo);
        if (LifeStateUpdates) m_StateMachine?.LogicUpdate(timeInfo);
    }

    public override void OnObjDestroy()
    {
        base.OnObjDestroy();
        m_StateMachine?.Destroy();
    }

    public bool IsSameType(Obj_MapItem other) => other != null && other.BaseData?.DataId == BaseData?.DataId;

    public bool IsCanBePickup()
        => BaseData?.ControleConfig == EMainWorldMapItemControlConfig.E_Moveabel
           && CurrentState is not (EMainWorldMapItemState.E_Locked or EMainWorldMapItemState.E_Sleep);

    public override bool IsTouchable() => CurrentState == EMainWorldMapItemState.E_Idle;

    public Collider2D? MapItemCollider => m_ColliderAgent?.ObjCollider;

    public virtual void SetDie() => GameObject.SetActive(false);
}
