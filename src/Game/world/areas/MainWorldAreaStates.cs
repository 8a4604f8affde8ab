/*
 * Turns an area's logical state into the look of its panel. The base class does the work in Enter,
 * where it hands PanelState to the owner's panel, and the three sealed classes supply the value.
 * The states keep no data of their own, so Update and the clean-up have nothing to do.
 */
using GameServer;
using GameStruct.MyStateMachine;

/// <summary>Base of the area states: entering one sets the area's panel; nothing ticks.</summary>
public abstract class AbstractMainWorldAreaState<T> : MyBaseState<T, EMapAreaStateType, EMapAreaStateEventType>
    where T : AbstractMainWorldAreaState<T>, new()
{
    protected abstract EWorldAreaInfoPanelState PanelState { get; }

    public override void Enter(IMyStateOwner<EMapAreaStateType, EMapAreaStateEventType> owner, IMyStateEvent<EMapAreaStateType, EMapAreaStateEventType>? stateEvent)
    {
        // An owner that has no panel still enters the state; just the display step is skipped.
        if (owner is MainWorldArea { AreaInfoPanel: { } panel }) panel.areaInfoPanelState = PanelState;
    }

    public override void Update(IMyStateOwner<EMapAreaStateType, EMapAreaStateEventType>? owner, float deltaTime)
    {
    }

    protected override void DoCleanUpState()
    {
    }
}

public sealed class MainWorldAreaState_Locked : AbstractMainWorldAreaState<MainWorldAreaState_Locked>
{
    protected override EWorldAreaInfoPanelState PanelState => EWorldAreaInfoPanelState.E_Locked;
}

public sealed class MainWorldAreaState_Sleep : AbstractMainWorldAreaState<MainWorldAreaState_Sleep>
{
    protected override EWorldAreaInfoPanelState PanelState => EWorldAreaInfoPanelState.E_Sleep;
}

public sealed class MainWorldAreaState_Opened : AbstractMainWorldAreaState<MainWorldAreaState_Opened>
{
    /// <summary>
    /// For this value the panel's setter deactivates its whole object.
    /// </summary>
    protected override EWorldAreaInfoPanelState PanelState => EWorldAreaInfoPanelState.E_Opened;
}
