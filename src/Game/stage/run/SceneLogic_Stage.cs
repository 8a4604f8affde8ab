using Engine;
using GameDefine;
using GameStruct.MyStateMachine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameTable;
using GameTable.Extends;

/// <summary>
/// The canteen scene's logic: hands the scene's maps and guest root to the stage manager, enters
/// the stage, counts its logic time, routes touches to the canteen's objects and runs the small
/// state machine that decides which touches count while a guest waits for a table.
/// Hooks: OnSceneInit as the scene loads, LoadSceneObjectAsync after it loaded (stage entered,
/// devices scanned), SceneLogicStart when the change is done (logic tick on), OnSceneLogicTick
/// every frame, OnSceneDestroy as the scene unloads (logic tick off, stage cleaned up).
/// </summary>
public partial class SceneLogic_Stage : SceneLogicBase, IMyStateOwner<EStageStateType, EStageStateEventType>
{
    public Tilemap? m_DeviceTileMap;
    public Tilemap?[]? m_RoadTileMapArray;
    public GameObject? m_GuestRoot;
    public GameObject? deviceBoxContainer;

    [NotCopied] private Vector3Int m_ExitP;
    [NotCopied] private bool m_IsStart;
    [NotCopied] private float m_LogicTimeCount;
    [NotCopied] private MyStateMachine<EStageStateType, EStageStateEventType>? m_MyStateMachine;
    [NotCopied] private EventAction<BaseOrderEvent>? m_OnGotOrderEvent;

    public float LogicTimeCount => m_LogicTimeCount;
    public bool IsStarted => m_IsStart;
    public EStageStateType CurrentStageState => m_MyStateMachine?.CurentState ?? EStageStateType.E_Normal;

    protected override void OnSceneInit()
    {
        base.OnSceneInit();
        var stage = GameManager.StageManager;
        if (stage != null)
        {
            stage.RoadTileMapArray = m_RoadTileMapArray;
            stage.DeviceTileMap = m_DeviceTileMap;
            stage.GuestRoot = m_GuestRoot?.Transform;
        }
        m_MyStateMachine = new MyStateMachine<EStageStateType, EStageStateEventType>(this, "SceneLogic_Stage");
        PlayMusic();
        m_LogicTimeCount = 0;
        CreateOrderSequenceManagers();
        InitDeviceBoxes();
    }

    /// <summary>The guide step tag under which the guide hands over to the stage tutorial's overlay.</summary>
    public const string StageGuideTag = "StageMainNewbieGuide";

    private static bool IsStageTutorialStep(int stepId) => TableManager.GetNewbieGuideStepByID(stepId)?.Tag == StageGuideTag;

    private static void PlayMusic()
    {
        var canteen = TableManager.GetMapCanteenByID(Data.StageMainData.currentCanteenId);
        var sceneClass = canteen == null ? null : TableManager.GetSceneClassByID(canteen.SceneId);
        if (sceneClass != null && sceneClass.BGMusic != 0) GameManager.AudioModule?.PlayAudio(sceneClass.BGMusic, Define_Audio.EAudioType.BGM);
    }

    public override void LoadSceneObjectAsync(Action? callBack)
    {
        m_IsStart = false;
        var stage = GameManager.StageManager;
        if (stage != null)
        {
            stage.EnterStage();
            stage.ScanMap();
            stage.CreateServiceRole();
            stage.CreateChefRole();
            stage.WarmStageCopies();
        }
        var exit = TabelMapCanteenExtend.Instance.GetExitPos(Data.StageMainData.currentCanteenId);
        m_ExitP = new Vector3Int(exit.x, exit.y, exit.z);
        callBack?.Invoke();
    }

    public override void SceneLogicStart()
    {
        UIManager.ShowUI(UIDefine.StageMainUI);
        if (Data.User.isNewbieGuideComplete) CheckUnlockDevice();
        else
        {
            var handsOver = IsStageTutorialStep(StageServices.Guide.CurrentGuideStep());
            StageServices.Guide.EnterSceneGuide();
            // Only the stage tutorial's overlay leads on to the stage's conditions; a guide that is
            // elsewhere must not leave the stage waiting for a start that never comes.
            if (!handsOver) CheckUnlockDevice();
        }
        var stage = GameManager.StageManager;
        if (stage != null)
        {
            stage.SetTickLogicActive(true);
            stage.ExitCellP = m_ExitP;
            stage.ServiceRole?.StartOrder();
            stage.ChefRole?.StartOrder();
        }
        m_OnGotOrderEvent ??= OnGotOrderEvent;
        if (OrderCenter.Instance != null) OrderCenter.Instance.EventOnOrderEvent += m_OnGotOrderEvent;
        RegistGesture();
        ListenOrderSequence(true);
        m_MyStateMachine?.TryEnterState(EStageStateType.E_Normal, null);
        m_IsStart = true;
    }

    protected override void OnSceneLogicTick(TimeInfo info)
    {
        if (!m_IsStart) return;
        var stage = GameManager.StageManager;
        if (stage == null || stage.IsStageEnd || stage.IsGuestAllCheckout) return;
        m_LogicTimeCount += info.ElapseSecond;
        stage.CheckOutGuest(info, m_LogicTimeCount);
    }

    public void SetReadyForAllotContainer(bool flag, int deviceTypeId) => GameManager.StageManager?.SetReadyForAllotContainer(flag, deviceTypeId);

    private void OnGotOrderEvent(BaseOrderEvent orderEvent)
    {
        switch (orderEvent.OrderEventType)
        {
            case EOrderEventType.E_AllotContainer:
                var e = StageState_Event.Get();
                var codes = orderEvent.OrderEventCodes;
                e.SetEventData(codes.Count > 0 ? Math.Truncate(codes[0]) : null);
                m_MyStateMachine?.TryEnterState(EStageStateType.E_AllotContainer, e);
                e.Release();
                break;
            case EOrderEventType.E_RecieveContainer:
                m_MyStateMachine?.TryEnterState(EStageStateType.E_Normal, null);
                break;
        }
    }

    protected override void OnSceneDestroy()
    {
        var stage = GameManager.StageManager;
        stage?.SetTickLogicActive(false);
        UnregistGesture();
        ListenOrderSequence(false);
        ClearOrderSequenceManagers();
        stage?.CleanUp();
        m_Touchedbj = null;
        m_MyStateMachine?.Destroy();
        m_MyStateMachine = null;
        if (OrderCenter.Instance != null && m_OnGotOrderEvent != null) OrderCenter.Instance.EventOnOrderEvent -= m_OnGotOrderEvent;
        m_IsStart = false;
    }

    public bool CheckStateChangeable(EStageStateType curState, EStageStateType newState) => true;

    public IMyState<EStageStateType, EStageStateEventType>? GetStateInstance(EStageStateType state) => state switch
    {
        EStageStateType.E_Normal => StageState_Normal.Get(),
        EStageStateType.E_AllotContainer => StageState_AllotContainer.Get(),
        _ => null,
    };

    public MyStateMachine<EStageStateType, EStageStateEventType> GetStateMachine() => m_MyStateMachine!;
}
