/*
 * Ties one area's fog cells and panel to a state machine that the area owns. Init has to run
 * first, as it makes the cell list and the machine; before that, added cells and state requests
 * are dropped. The map item manager then fills in the cells and asks for changes through Unlock
 * and OpenArea, while the area supplies the state objects and the rule for allowed changes.
 */
using Engine;
using GameServer;
using GameStruct.MyStateMachine;

/// <summary>
/// One fog area of the world: the fog cells carrying its id, its panel, and its state (locked until
/// its conditions pass, then asleep until bought, or opened). An opened area stays opened.
/// </summary>
public class MainWorldArea : Obj, IMyStateOwner<EMapAreaStateType, EMapAreaStateEventType>
{
    [NotCopied] public int AreaId;
    [NotCopied] public List<Vector3Int>? AreaCellPositionList;
    [NotCopied] public MainWorldAreaInfoPanel? AreaInfoPanel;
    [NotCopied] public MyStateMachine<EMapAreaStateType, EMapAreaStateEventType>? m_MyStateMachine;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        AreaCellPositionList = new List<Vector3Int>();
        AreaInfoPanel = GetComponent<MainWorldAreaInfoPanel>();
        m_MyStateMachine = new MyStateMachine<EMapAreaStateType, EMapAreaStateEventType>(this, "MainWorldArea");
    }

    /// <summary>
    /// Without a machine, so before Init, the area counts as locked.
    /// </summary>
    public EMapAreaStateType CurrentState => m_MyStateMachine?.CurentState ?? EMapAreaStateType.E_Locked;

    public bool IsEmpty() => AreaCellPositionList == null || AreaCellPositionList.Count == 0;

    public void AddCellPosition(Vector3Int cell) => AreaCellPositionList?.Add(cell);

    public void OpenArea() => m_MyStateMachine?.TryEnterState(EMapAreaStateType.E_Opend, null);

    public void Unlock() => m_MyStateMachine?.TryEnterState(EMapAreaStateType.E_Sleep, null);

    /// <summary>
    /// The rule looks at the current state alone: locked may go straight to opened, skipping sleep,
    /// but nothing leaves opened.
    /// </summary>
    public bool CheckStateChangeable(EMapAreaStateType curState, EMapAreaStateType newState) => curState != EMapAreaStateType.E_Opend;

    public IMyState<EMapAreaStateType, EMapAreaStateEventType>? GetStateInstance(EMapAreaStateType state) => state switch
    {
        EMapAreaStateType.E_Locked => MainWorldAreaState_Locked.Get(),
        EMapAreaStateType.E_Sleep => MainWorldAreaState_Sleep.Get(),
        EMapAreaStateType.E_Opend => MainWorldAreaState_Opened.Get(),
        _ => null,
    };

    public MyStateMachine<EMapAreaStateType, EMapAreaStateEventType> GetStateMachine() => m_MyStateMachine!;
}
