using Engine;
using Kvb.Ui.Public.OrientAStar;

/// <summary>
/// The module manager of the current stage. Entered when the canteen scene loads, it holds the
/// stage's devices, products, path nodes and characters and ticks them in one fixed order: guests,
/// chef, waiter, devices, products, then the stage's conditions. Guest arrival runs before it in
/// the canteen scene's own tick, and the order engine between the two.
/// </summary>
public partial class StageManager : BaseManager, IPathAgent
{
    /// <summary>True while the stage is not in play: nothing arrives and the stage clock stands.</summary>
    public bool IsStageEnd = true;

    public readonly List<int> CurStageGuestIds = new();
    public readonly List<float> stageGuestEnterTimeList = new();
    private int m_CurCompleteOrder;

    public Transform? GuestRoot;
    public Tilemap?[]? RoadTileMapArray;
    private Vector3Int m_ExitCellP;

    /// <summary>The canteen's exit, as a cell; setting it also places <see cref="ExitWorldP"/> at the cell's corner on road map 0.</summary>
    public Vector3Int ExitCellP
    {
        get => m_ExitCellP;
        set
        {
            m_ExitCellP = value;
            var road = RoadTileMapArray is { Length: > 0 } ? RoadTileMapArray[0] : null;
            ExitWorldP = road?.CellToWorld(value) ?? System.Numerics.Vector3.Zero;
        }
    }

    public System.Numerics.Vector3 ExitWorldP { get; private set; }

    /// <summary>Seconds the stage has been in play (the stage record's clock).</summary>
    public float StagePlayTime => Data.StageMainData.elapsedTime;

    public int MaxGuestCount => CurStageGuestIds.Count;

    /// <summary>The index of the next guest to arrive.</summary>
    public int CurGuestIndex => m_CurGuestIndex;
    public bool IsGuestAllCheckout => m_CurGuestIndex > MaxGuestCount - 1;

    /// <summary>The stage tutorial's driver; made at start-up only while the newbie guide is not complete.</summary>
    public StageNewbieGuide? stageNewbieGuide;

    public override void StartLogic()
    {
        _RegisterDropListener();
        if (!Data.User.isNewbieGuideComplete)
        {
            stageNewbieGuide = new StageNewbieGuide();
            stageNewbieGuide.Init();
        }
        IsStageEnd = false;
        m_CurGuestIndex = 0;
    }

    /// <summary>Prepares the stage recorded in the stage record; nothing runs until the player starts it.</summary>
    public void EnterStage()
    {
        IsStageEnd = true;
        m_CurGuestIndex = 0;
        stageNewbieGuide?.Reset();
        InitCurGuestData();
        PrepareGuestTemplates();
        m_CurCompleteOrder = 0;
        InitStageConditions(Data.StageMainData.CurrentTableStageMain);
        _RegisterStageListeners();
    }

    public void StageStart() => IsStageEnd = false;

    public void RestartMission()
    {
        CleanUp();
        EnterStage();
    }

    protected override void TickLogic(TimeInfo info)
    {
        TickGuests(info);
        TickDevices(info);
        TickProducts(info);
        TickConditions(info);
    }

    /// <summary>The stage is left: its objects, nodes and orders are forgotten and may not be ticked again.</summary>
    public override void CleanUp()
    {
        CleanUpGuests();
        CleanUpPaths();
        CleanUpDevices();
        CleanUpProducts();
        ClearWarm();
        _UnregisterStageListeners();
        RoadTileMapArray = null;
        GameManager.OrderManager?.ClearStageOrders();
    }
}
