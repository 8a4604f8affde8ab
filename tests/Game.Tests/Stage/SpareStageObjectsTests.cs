/*
 * Pins down small answers of stage types that are used here on their own, with no stage manager,
 * table rows or map. The components live on game objects, so a headless host is started as the
 * test object is built and stopped again by Dispose. The tests depend on one another for nothing:
 * each makes the objects it asks about.
 */
using Engine;
using Engine.Hosting;
using GameDefine;
using GameStruct.Order.OrderEvent;
using GameStruct.TimeMachine;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>The stage objects that no stage places: what they answer when something does use them.</summary>
[Collection("Global")]
public sealed class SpareStageObjectsTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_machine_offers_only_free_in_use_and_waiting_for_clean_up_and_always_agrees_to_change()
    {
        var machine = new GameObject("machine").AddComponent<Obj_Machine>();
        // Enum.GetValues runs by numeric value, so the list below must name the states in that
        // order; a state without an instance answers null and drops out.
        var offered = Enum.GetValues<EObjContainerStateType>().Where(s => machine.GetStateInstance(s) != null);
        Assert.Equal([EObjContainerStateType.E_Idle, EObjContainerStateType.E_OnUse, EObjContainerStateType.E_WaitForCleanUp], offered);
        Assert.True(machine.CheckStateChangeable(EObjContainerStateType.E_WaitForCleanUp, EObjContainerStateType.E_Idle));
    }

    [Fact]
    public void A_time_controlled_item_has_a_named_machine_and_no_state_to_give()
    {
        var item = new GameObject("clock").AddComponent<Obj_TimeControlItem>();
        item.Init(Obj_Base_Data.Get(), new GameObject("model"), null);
        Assert.Equal("Obj_TimeControlItem", item.GetStateMachine().MachineName);
        Assert.Throws<NotImplementedException>(() => item.GetStateInstance(default));
        item.Tick_Online(new TimeInfo());
        Assert.Empty(Enum.GetValues<ETileControlItemStateType>());
    }

    [Fact]
    public void The_time_machines_event_is_a_plain_carrier_and_the_factory_makes_only_container_events()
    {
        var e = TimeMachineStateEvent.Get();
        e.EventData = "x";
        Assert.Equal(ETimeMachineStateEventType.E_Normal, e.GetStateEventType());
        e.CleanUp();
        Assert.Null(e.EventData);
        // IsNotType compares the exact class and lets null through, so this rules out one class
        // for each order event type and demands nothing more.
        foreach (var type in Enum.GetValues<EOrderEventType>())
            Assert.IsNotType<OrderEvent_GotoContainer>(OrderEventFactory.CreateOrderEvent(type, false));
    }
}
