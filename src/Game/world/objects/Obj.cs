using Engine;
using GameModule;
using GameModule.SceneLogic.SolidObjTouch;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// Base of every world object: map items, float items and areas of the world, and the objects of a
/// stage. Its creator fills an <see cref="Obj_Base_Data"/> and calls <see cref="Init"/>; the engine
/// calls <see cref="OnObjStart"/> before the first frame; the owner ticks <see cref="Tick_Online"/>
/// from its own logic tick; <see cref="OnObjDestroy"/> runs when the component is destroyed.
/// </summary>
public class Obj : Behaviour, IObjectPool, ISolidTouchable
{
    [NotCopied]
    public Action<Obj>? EventOnClickObj;

    private string? m_AssetName;

    [NotCopied]
    public Obj_Base_Data? BaseData;

    [NotCopied]
    public Obj_Transform? C_Trans;

    [NotCopied]
    public IObjAnimation? C_Animation;

    [NotCopied]
    public Obj_SortingLayerManager? SortingLayerManager;

    [NotCopied]
    public GameObject? ModelNode;

    [NotCopied]
    private readonly LogicBase _logic = new();

    // What was made with a component that a stage made ahead at its load; each is taken by the first
    // creator or Init that would make it.
    [NotCopied]
    private Obj_Base_Data? m_WarmData;

    [NotCopied]
    private Obj_SortingLayerManager? m_WarmSorting;

    [NotCopied]
    private AnimatorCtrl? m_WarmAnimatorCtrl;

    [NotCopied]
    private Obj_Transform? m_WarmTransform;

    [NotCopied]
    private Obj_Animation? m_WarmAnimation;

    public string? AssetName
    {
        get => m_AssetName;
        set => m_AssetName = value;
    }

    public void SetAssetName(string? assetName) => m_AssetName = assetName;

    /// <summary>
    /// Makes ahead, on a component made at a stage's load and not added to an object yet, what its
    /// creator and <see cref="Init"/> would make for it then: a record, a sorting manager with room
    /// for the renderers of an object of that many <paramref name="pictures"/>, its
    /// transform wrapper, the animation control its object is given when it has none
    /// (<see cref="WarmAnimation"/>) and what its kind makes of its own (<see cref="WarmOwnParts"/>).
    /// </summary>
    public void WarmParts(int pictures = 0)
    {
        m_WarmData = new Obj_Base_Data();
        m_WarmSorting = new Obj_SortingLayerManager(pictures);
        m_WarmTransform = new Obj_Transform(this);
        WarmAnimation();
        WarmOwnParts();
    }

    /// <summary>What a kind makes for itself in <see cref="Init"/> and needs no object for, made by <see cref="WarmParts"/>.</summary>
    protected virtual void WarmOwnParts() { }

    /// <summary>The animation control of <see cref="WarmParts"/>, for the kind's own <see cref="InitAnimation"/>; here with the adapter that holds it.</summary>
    protected virtual void WarmAnimation()
    {
        m_WarmAnimatorCtrl = new AnimatorCtrl();
        m_WarmAnimation = new Obj_Animation(m_WarmAnimatorCtrl);
    }

    /// <summary>The sorting manager made ahead by <see cref="WarmParts"/>, once; a new one otherwise.</summary>
    protected Obj_SortingLayerManager TakeSortingManager()
    {
        var manager = m_WarmSorting ?? new Obj_SortingLayerManager();
        m_WarmSorting = null;
        return manager;
    }

    /// <summary>The record made ahead by <see cref="WarmParts"/>, once; a new one otherwise.</summary>
    public Obj_Base_Data TakeBaseData()
    {
        var data = m_WarmData ?? new Obj_Base_Data();
        m_WarmData = null;
        return data;
    }

    public virtual void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        BaseData = baseData;
        ModelNode = modelObj;
        InitSortingManager();
        InitAnimation();
        C_Trans = m_WarmTransform ?? new Obj_Transform(this);
        m_WarmTransform = null;
        C_Trans.StartLogic();
        AssetName = IdText(baseData.DataId);
        if (loadCallback != null) C_Animation!.AddAnimationLoadOverListener(loadCallback);
        C_Animation!.InitAnimation(this);
    }

    /// <summary>The asset name of a record's id, its digits; a kind may hand out a text made before.</summary>
    protected virtual string IdText(int dataId) => dataId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public virtual void InitSortingManager()
    {
        SortingLayerManager = TakeSortingManager();
        SortingLayerManager.Init(GameObject, GameObject, null, 0);
    }

    public virtual void ResetSortingLayer(string layerName, int orderInLayer)
    {
        SortingLayerManager?.SetSortingLayer(layerName);
        SortingLayerManager?.ResetSortingOrder(orderInLayer);
    }

    public virtual void InitAnimation()
    {
        C_Animation = m_WarmAnimation ?? new Obj_Animation(m_WarmAnimatorCtrl);
        m_WarmAnimation = null;
        m_WarmAnimatorCtrl = null;
    }

    public virtual void OnObjAwake()
    {
    }

    public virtual void OnObjStart()
    {
    }

    public virtual void OnObjDestroy()
    {
        EventOnClickObj = null;
        BaseData?.Release();
        BaseData = null;
        C_Animation?.Destroy();
    }

    public override void Start() => OnObjStart();

    public override void OnDestroy() => OnObjDestroy();

    public virtual void Tick_Online(TimeInfo timeInfo) => C_Animation?.Tick(timeInfo);

    public virtual void RegisterEvent<T>(T data, DataExtension.DataEventAction<T, DataEventArg> action) where T : DataBase
        => _logic.RegisterEvent(data, action, true);

    public virtual void OnSolidPressed() => GameManager.eventModule?.Dispatch(GameDefine_Event.E_Touch_OnPressed, this);

    public virtual void OnSolidClicked() => GameManager.eventModule?.Dispatch(GameDefine_Event.E_Touch_OnClicked, this);

    public virtual void OnSolidUnSelected() => GameManager.eventModule?.Dispatch(GameDefine_Event.E_Touch_OnUnselected, this);

    public virtual bool HandlrGestureData(GestureData gestureData) => true;

    public virtual bool IsTouchable() => true;

    public virtual void SaveIsGotRole(bool isGot)
    {
    }

    public virtual void SaveBuildPointCount(int count)
    {
    }

    public virtual void SaveOperateTime(double startTime, double endTime)
    {
    }

    public virtual void SaveProduceCount(double startTime, double endTime, int produceCount)
    {
    }

    public virtual void SaveLocalizeData()
    {
    }
}
