/*
 * Checks how canteen devices are registered, run, hold products, change container state and answer
 * taps, on a stage that StageBed builds in code. Each test adds device objects, calls Scan so that
 * the stage registers them, and then fetches the device behind each object. The bed moves time: a
 * tick is a tenth of a second of process time, so run lengths are checked by counting ticks. What
 * a device asks of others is read from the bed's Lists and Conditions, often just the last entry,
 * so such a check must directly follow the step that posts it.
 */
using System.Numerics;
using Engine;
using GameDefine;
using Xunit;
using static Game.Tests.Stage.StageBed;

namespace Game.Tests.Stage;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so devices, ticks and recorded
    /// requests never carry over from one test to the next.
    /// </summary>
    private readonly StageBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Scan_puts_preset_devices_first_and_lookups_by_type_give_the_first_registered()
    {
        var placed = _bed.AddDevice(Table);
        var preset = _bed.AddDevice(Table, preset: true);
        // A plain object under the same parent: the scan has to pass over it, so the list below
        // still holds two devices.
        var other = new GameObject("not a device");
        other.Transform.SetParent(_bed.DeviceMap.Transform, false);
        _bed.Scan();

        // The preset device was added second yet comes first, so the order comes from the preset
        // mark and not from the order of adding.
        Assert.Equal([preset.GetInstanceID(), placed.GetInstanceID()], _bed.Stage.AllDevices.Select(d => d.DeviceID));
        Assert.Same(_bed.Device(preset), _bed.Stage.GetDeviceByInstanceIdOrTypeId(Table));
        // Both devices share one type id, so the later one can be reached only by its instance id.
        Assert.Same(_bed.Device(placed), _bed.Stage.GetDeviceByInstanceIdOrTypeId(placed.GetInstanceID()));
        Assert.Null(_bed.Stage.GetDeviceByInstanceIdOrTypeId(40100077));
        Assert.True(_bed.Orders.Log.Contains("找不到设备，deviceID or deviceTypeId：40100077"));
        // An unknown device gives 0 here, where the lookup above gives null; both leave a line in
        // the log.
        Assert.Equal(0, _bed.Stage.GetProductIdOfDevice(12345));
        Assert.True(_bed.Orders.Log.Contains("GetProductIdOfDevice 设备ID错误。id=12345"));
    }

    [Fact]
    public void Auto_device_makes_products_until_its_slots_are_full_and_restarts_when_one_is_taken()
    {
        var burgerObj = _bed.AddDevice(Burger, slots: 2);
        _bed.Scan();
        var burger = _bed.Device(burgerObj);
        var run = burger.Actions[0];
        Assert.Equal(EDeviceActionStateType.E_Processing, run.CurState);
        // Two seconds of run are 20 ticks, which is why each batch of 20 below ends with one more
        // product.
        Assert.Equal(2f, run.MaxTime);

        _bed.Ticks(20);
        Assert.Equal(1, burger.OwnProducts());
        Assert.Equal(EDeviceActionStateType.E_Processing, run.CurState);
        _bed.Ticks(20);
        Assert.Equal(2, burger.OwnProducts());
        Assert.True(burger.IsFull);
        // With both slots taken, 30 more ticks, longer than a whole run, add nothing: the action
        // waits in its end state.
        _bed.Ticks(30);
        Assert.Equal(EDeviceActionStateType.E_ProcessEnd, run.CurState);
        Assert.Equal(2, _bed.Stage.ActiveProducts.Count);

        // Taking a product frees its slot at once, but the action starts again only in the next
        // tick.
        burger.GetLastProduct()!.BePickedUp(null, false);
        Assert.Equal(1, burger.OwnProducts());
        _bed.Tick();
        Assert.Equal(EDeviceActionStateType.E_Processing, run.CurState);
        // Auto devices post no run-complete condition: nobody waits on them.
        Assert.DoesNotContain(_bed.Conditions, c => c.Type == EOrderConditionType.E_MachineRunComplete);
    }

    [Fact]
    public void Manual_device_posts_a_start_request_on_a_tap_runs_when_the_chef_starts_it_and_its_product_asks_to_be_fetched()
    {
        var drinkObj = _bed.AddDevice(Drink);
        _bed.Scan();
        var drink = _bed.Device(drinkObj);
        _bed.Ticks(5);
        Assert.Equal(EDeviceActionStateType.E_Idle, drink.Actions[0].CurState);

        // The tap only posts the request; the run begins with ManualStart, the call that stands
        // for the chef here.
        drink.OnSolidClicked();
        Assert.Equal((EOrderConditionType.E_ManualStartDevice, drink), (_bed.Lists[^1].Type, _bed.Lists[^1].Sender));

        Assert.True(_bed.Stage.GetDeviceByInstanceIdOrTypeId(drink.DeviceID)!.ManualStart());
        // One second of run: nothing after nine ticks, the product in the tenth.
        _bed.Ticks(9);
        Assert.Equal(0, drink.OwnProducts());
        _bed.Tick();
        Assert.Equal(1, drink.OwnProducts());
        _bed.AssertLastCondition(EOrderConditionType.E_MachineRunComplete, Drink, drink.DeviceID);
        // The new product asks for a pick-up in the very tick its device finished it.
        Assert.Equal((EOrderConditionType.E_RequirePickUpProduct, drink.GetLastProduct()), (_bed.Lists[^1].Type, _bed.Lists[^1].Sender));
        // A second start is refused while the finished product still lies in the device.
        Assert.False(drink.ManualStart());

        // The same tap that asked for a start when the device was empty now asks for its product
        // to be fetched.
        drink.OnSolidClicked();
        Assert.Equal((EOrderConditionType.E_PickUpProduct, drink.GetLastProduct()), (_bed.Lists[^1].Type, _bed.Lists[^1].Sender));
    }

    [Fact]
    public void Touch_device_runs_on_a_tap_and_a_restart_begins_the_run_again()
    {
        var ovenObj = _bed.AddDevice(Oven);
        _bed.Scan();
        var oven = _bed.Device(ovenObj);
        Assert.Equal(EDeviceActionStateType.E_Idle, oven.Actions[0].CurState);
        oven.OnSolidClicked();
        _bed.Ticks(5);
        Assert.Equal(0.5f, oven.Actions[0].CurProcessTime, 3);
        // Half a second is already done; the tap throws it away, so the product needs ten full
        // ticks from here, not five.
        oven.OnSolidClicked();
        Assert.Equal(0f, oven.Actions[0].CurProcessTime);
        _bed.Ticks(10);
        Assert.Equal(1, oven.OwnProducts());
        // With its product still inside, the device refuses a new run, as the manual one does.
        Assert.False(oven.TouchStart());
    }

    [Fact]
    public void Event_product_run_posts_run_complete_and_makes_no_product()
    {
        var steamerObj = _bed.AddDevice(Steamer);
        _bed.Scan();
        var steamer = _bed.Device(steamerObj);
        steamer.ManualStart();
        // One tick more than the ten that the other one-second devices need, so the run is surely
        // over when the missing product is checked.
        _bed.Ticks(11);
        Assert.Equal(0, steamer.OwnProducts());
        Assert.Empty(_bed.Stage.ActiveProducts);
        Assert.Single(_bed.Conditions, c => c.Type == EOrderConditionType.E_MachineRunComplete);
    }

    [Fact]
    public void Allot_and_idle_only_modes_never_run_and_a_device_without_idle_operation_ignores_taps()
    {
        var tableObj = _bed.AddDevice(Table);
        var counterObj = _bed.AddDevice(Counter);
        _bed.Scan();
        var table = _bed.Device(tableObj);
        var counter = _bed.Device(counterObj);
        _bed.Ticks(3);
        table.OnSolidClicked();
        Assert.False(table.ManualStart());
        Assert.All(table.Actions, a => Assert.Equal(EDeviceActionStateType.E_Idle, a.CurState));
        Assert.Empty(_bed.Lists);
        // Assert.All also passes on an empty list, so this proves that the table does have an
        // action that stayed idle.
        Assert.Single(table.Actions);

        // Thirteen ticks in all give the counter time to make a product without any start call.
        _bed.Ticks(10);
        // The product goes first because a tap on a device that holds one can ask for a pick-up;
        // the empty counter must post nothing.
        counter.GetLastProduct()!.BePickedUp(null, false);
        counter.OnSolidClicked();
        Assert.Empty(_bed.Lists);
    }

    [Fact]
    public void Dinner_table_cycle_allot_use_leave_clean_and_idle_again()
    {
        var tableObj = _bed.AddDevice(Table);
        _bed.Scan();
        var table = _bed.Device(tableObj);
        _bed.Stage.SetReadyForAllotContainer(true, Table);
        Assert.Equal(EObjContainerStateType.E_ReadyForAllot, table.ContainerState);
        Assert.True(table.DeviceObjInfo!.IsShowStateFlag);

        // What a tap means depends on the container state: here it allots the table, and further
        // down, on the dirty table, it asks for cleaning.
        table.OnSolidClicked();
        Assert.Equal(EObjContainerStateType.E_OnUse, table.ContainerState);
        _bed.AssertLastCondition(EOrderConditionType.E_AllotContainer, Table, table.DeviceID);

        // The occupant is set by hand, as no guest exists in this test; the null passed below
        // stands where the leaving guest would.
        table.GuestId = 77;
        _bed.Stage.LeaveProcessDevice(null!, table.DeviceID);
        Assert.Equal(EObjContainerStateType.E_WaitForCleanUp, table.ContainerState);
        // Being dirty also swaps the visuals: the dirty root shows and the normal root hides.
        Assert.True(table.IsDirty && table.DeviceObjInfo.DirtyStateRoot!.ActiveSelf && !table.DeviceObjInfo.NormalStateRoot!.ActiveSelf);

        table.OnSolidClicked();
        Assert.Equal(EOrderConditionType.E_CleanUpDevice, _bed.Lists[^1].Type);
        Assert.True(_bed.Stage.CleanDevice(null!, table.DeviceID));
        Assert.Equal(EObjContainerStateType.E_CleaningUp, table.ContainerState);
        // Cleaning takes about a second: still going on after nine ticks, done by the eleventh.
        _bed.Ticks(9);
        Assert.Equal(EObjContainerStateType.E_CleaningUp, table.ContainerState);
        _bed.Ticks(2);
        Assert.Equal(EObjContainerStateType.E_Idle, table.ContainerState);
        Assert.False(table.IsDirty);
        _bed.AssertLastCondition(EOrderConditionType.E_DeviceCleanUpOver, table.DeviceID);
    }

    [Fact]
    public void Ready_flag_hide_returns_to_the_state_before_and_a_dirty_table_passes_through_idle()
    {
        var tableObj = _bed.AddDevice(Table);
        _bed.Scan();
        var table = _bed.Device(tableObj);
        table.SetReadyForAllot(true);
        table.SetReadyForAllot(true);
        // A hide goes back to the state held before the last show. The second show began in
        // E_ReadyForAllot, so this hide lands there and not in E_Idle, although the flag itself is
        // gone.
        table.SetReadyForAllot(false);
        Assert.Equal(EObjContainerStateType.E_ReadyForAllot, table.ContainerState);
        Assert.False(table.DeviceObjInfo!.IsShowStateFlag);
        Assert.True(_bed.Orders.Log.Contains("allot flags twice"));

        table.GuestId = 5;
        table.OwnerLeave();
        // Neither showing the flag nor an angry leave may lose the dirt: the table must still wait
        // for cleaning after both.
        table.SetReadyForAllot(true);
        Assert.Equal(EObjContainerStateType.E_WaitForCleanUp, table.ContainerState);
        table.AngerLeave();
        Assert.Equal(EObjContainerStateType.E_WaitForCleanUp, table.ContainerState);
    }

    [Fact]
    public void A_taken_tables_empty_flag_shrinks_away_and_hides_at_each_show_and_a_show_after_the_first_makes_nothing()
    {
        var tableObj = _bed.AddDevice(Table);
        _bed.Scan();
        var table = _bed.Device(tableObj);
        var empty = table.DeviceObjInfo!.Device_Flag_Empty!;
        // Made before the measuring starts, so the array does not count in its own figures. One
        // slot per round, and only the last round is judged.
        long[] bytes = new long[3];
        for (var round = 0; round < bytes.Length; round++)
        {
            // A guest id makes the table a taken one, whose flag shrinks away instead of staying
            // up.
            table.GuestId = 77;
            empty.SetActive(true);
            // The counter covers this thread alone, and the window holds just the show; the frames
            // that play the shrinking lie outside it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            table.SetReadyForAllot(true);
            bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(EObjContainerStateType.E_ReadyForAllot, table.ContainerState);
            Assert.True(empty.ActiveSelf);
            // Right after the show the flag is still active; thirty frames let it shrink to zero
            // scale and switch off.
            _bed.Host.StepFrames(30);
            Assert.Equal(0f, empty.Transform.LocalScale.X, 3);
            Assert.False(empty.ActiveSelf);
            // Guest and state are put back so that each round enters the ready state afresh.
            table.GuestId = 0;
            table.EnterContainerState(EObjContainerStateType.E_Idle, null);
        }
        // The first show fills the pools of the tween and the states; the next ones take from them.
        Assert.Equal(0, bytes[2]);
    }

    [Fact]
    public void Queue_and_operator_points()
    {
        var obj = _bed.AddDevice(Burger, position: new Vector3(3, 2, 0), operatorPoints: true);
        _bed.Scan();
        var device = _bed.Device(obj);
        Assert.Equal(1, device.AddQueueGuest(10, out var front));
        Assert.Equal(0, front);
        device.AddQueueGuest(11, out _);
        // Guest 10 is already queued, so the count stays 2 and no second entry is made; front now
        // names guest 10, where the empty queue gave 0.
        Assert.Equal(2, device.AddQueueGuest(10, out front));
        Assert.Equal(10, front);
        Assert.True(device.RemoveQueueGuest(10));
        Assert.False(device.RemoveQueueGuest(10));

        // Points come back in world space: with the device at (3, 2), point kind 2 lies at an
        // offset of (0.5, -0.5) and kind 1 at (1.5, 0.5).
        Assert.Equal([new Vector3(3.5f, 1.5f, 0)], device.GetOperatorPoints(2)!);
        Assert.Equal([new Vector3(4.5f, 2.5f, 0)], device.GetOperatorPoints(1)!);
        // Measured from the point at x 3.5, 15.4 is 11.9 away and counts as arriving, while 15.5
        // is exactly 12 away and does not.
        Assert.True(device.CheckIsArriving(2, new Vector3(15.4f, 1.5f, 0)));
        Assert.False(device.CheckIsArriving(2, new Vector3(15.5f, 1.5f, 0)));
    }
}
