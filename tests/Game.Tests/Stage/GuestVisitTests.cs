/*
 * Plays guest visits from arrival to departure by polling: each step waits in _c.Until for a
 * condition under a limit in seconds, then taps something or asserts the state reached. Enter has
 * to come first, since it starts the canteen and subscribes to order completion. ArrivedGuest then
 * picks a guest by its queue row, and the test hands that guest to the waiting and tapping
 * helpers. Completed guests collect in _served, which tells a served guest from a lost one.
 */
using GameDefine;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>
/// Guests of stage 1 in canteen 1, served as a player would: taps on the guest (its bubble), on a
/// table and on the products; the staff walk the canteen's roads and the guests pay and leave.
/// </summary>
public sealed class GuestVisitTests : IDisposable
{
    /// <summary>
    /// Device type ids, then one product id. A guest's need list can hold either kind, so
    /// DinnerTable, CheckOutDesk and Hamburger are all passed to WaitsFor.
    /// </summary>
    private const int ServiceDesk = 40000001, DinnerTable = 40000002, CheckOutDesk = 40000003, Griddle = 40000004, TakeOutTable = 40100011, Hamburger = 30001001;
    private readonly CanteenRun _c = new();
    private readonly List<Obj_WithOrder> _served = new();
    /// <summary>
    /// Kept in a field because RemoveListener must get the same delegate that AddListener got; a
    /// second lambda with the same body would be another object.
    /// </summary>
    private readonly EventAction<Obj_WithOrder> _onServed;

    public GuestVisitTests() => _onServed = g => _served.Add(g);

    public void Dispose()
    {
        // The ?. lets Dispose get through when there is no event module, and the listener goes
        // before the run itself is disposed.
        GameManager.eventModule?.RemoveListener(GameDefine_Event.E_OnOrderComplete, _onServed);
        _c.Dispose();
    }

    private StageManager Stage => _c.Stage;

    private void Enter()
    {
        _c.Enter();
        _c.Start();
        GameManager.eventModule.AddListener(GameDefine_Event.E_OnOrderComplete, _onServed);
    }

    /// <summary>
    /// The condition assigns guest while testing it, so the guest that ended the wait is the one
    /// returned.
    /// </summary>
    private Obj_Guest ArrivedGuest(int queueRow)
    {
        Obj_Guest? guest = null;
        _c.Until("guest " + queueRow + " arrives", () => (guest = Stage.ActiveGuests.FirstOrDefault(g => g.BaseData?.guestTableId == queueRow)) != null, 30);
        return guest!;
    }

    private Obj_Device Device(int type) => Stage.GetDeviceByInstanceIdOrTypeId(type)!;

    /// <summary>
    /// Asks for the bubble as well as the need, because TapBubble, the usual next step, fails
    /// without a bubble.
    /// </summary>
    private void WaitsFor(string step, Obj_Guest guest, int id, float seconds = 20)
        => _c.Until(step, () => guest.IsBubbleShown && guest.GetNeedProductIdList().Contains(id), seconds);

    private static void TapBubble(Obj_Guest guest)
    {
        Assert.NotNull(guest.HeadBubble);
        guest.HeadBubble!.OnSolidClicked();
    }

    /// <summary>The chef fetches a hamburger from the griddle at a tap on it.</summary>
    private void ChefFetchesHamburger()
    {
        var griddle = Device(Griddle);
        // GetLastProduct is null until the griddle has finished one, so the tap must wait; the
        // second wait covers the chef's way to the griddle.
        _c.Until("the griddle makes a hamburger", () => griddle.GetLastProduct() != null, 15);
        griddle.GetLastProduct()!.OnSolidClicked();
        _c.Until("the chef holds the hamburger", () => Stage.ChefRole!.GetHandProductByProductId(Hamburger) != null, 20);
    }

    [Fact]
    public void An_eat_in_guest_is_seated_served_eats_pays_and_leaves_and_counts_as_served()
    {
        Enter();
        var guest = ArrivedGuest(50000001);
        Assert.Equal(OBJ_TYPE.OBJ_GUEST, guest.ObjType);
        Assert.Equal(5, guest.CurHeartCount);

        WaitsFor("the guest at the service desk asks for a table", guest, DinnerTable);
        // The need names what the guest wants next, the process device where it stands now. The
        // latter is a DeviceID, not a type id, hence the lookup.
        Assert.Equal(Device(ServiceDesk).DeviceID, guest.GetProcessDeviceId());
        TapBubble(guest);
        // The table may be tapped only once the stage is in E_AllotContainer, the state in which
        // tables are on offer.
        _c.Until("the waiter comes and the tables are offered", () => _c.Scene.CurrentStageState == EStageStateType.E_AllotContainer, 20);
        var table = Stage.AllDevices.First(d => d.DeviceTypeID == DinnerTable);
        table.OnSolidClicked();
        _c.Until("the guest sits at the allotted table and asks for a hamburger",
            () => guest.GetProcessDeviceId() == table.DeviceID && guest.IsBubbleShown && guest.GetNeedProductIdList().Contains(Hamburger), 30);
        // The seating is recorded on both sides: the guest holds the table's DeviceID, the table
        // the guest's instance id.
        Assert.Equal(guest.GetInstanceID(), table.GuestId);
        Assert.True(guest.IsSit);

        // The chef must hold the hamburger before the guest is tapped, so that there is something
        // to serve; afterwards the hand is checked to be empty.
        ChefFetchesHamburger();
        TapBubble(guest);
        _c.Until("the chef serves the guest, who eats", () => guest.CurState == EGuestStateType.E_Eat, 30);
        Assert.Equal(EGuestAni.E_Eat_Sit, guest.CurAnimationName);
        Assert.Null(Stage.ChefRole!.GetHandProductByProductId(Hamburger));

        WaitsFor("the guest has eaten and waits at the check-out desk", guest, CheckOutDesk, 30);
        Assert.Equal(EObjContainerStateType.E_WaitForCleanUp, table.ContainerState);
        // Eating does not complete the order: _served stays empty until the waiter has rung the
        // guest up.
        Assert.Empty(_served);
        TapBubble(guest);
        _c.Until("the waiter rings the guest up and the guest heads out", () => _served.Count == 1, 30);
        Assert.Same(guest, _served[0]);
        // Completion and departure are separate steps; the guest stays in ActiveGuests while it
        // walks to the exit.
        _c.Until("the guest leaves through the exit", () => !Stage.ActiveGuests.Contains(guest), 30);
        Assert.True(guest.IsDead);
        Assert.Equal(1, Stage.CurCompleteOrder);
        // The fragments are Chinese for "cannot find" and "duplicate"; an error holding either
        // fails the test even if the visit itself went through.
        Assert.DoesNotContain(_c.Logs.Errors, e => e.Contains("找不到") || e.Contains("重复"));
    }

    [Fact]
    public void A_take_out_guest_is_served_at_the_take_out_table_and_leaves_without_paying()
    {
        Enter();
        var guest = ArrivedGuest(50000002);
        Assert.Equal((int)ERoadType.E_TakeOut_Guest, guest.RoadTileMapIndex);
        // The first need is already the product: this guest is allotted no table, and its order
        // completes at the handover instead of at a check-out desk.
        WaitsFor("the take-out guest asks for a hamburger at the take-out table", guest, Hamburger, 30);
        Assert.Equal(Device(TakeOutTable).DeviceID, guest.GetProcessDeviceId());

        ChefFetchesHamburger();
        TapBubble(guest);
        _c.Until("the chef hands the hamburger over at the take-out table", () => _served.Contains(guest), 30);
        Assert.Null(Stage.ChefRole!.GetHandProductByProductId(Hamburger));
        _c.Until("the take-out guest leaves", () => !Stage.ActiveGuests.Contains(guest), 30);
    }

    [Fact]
    public void A_guest_tapped_twice_takes_one_hamburger_and_the_chef_keeps_the_other()
    {
        Enter();
        var guest = ArrivedGuest(50000002);
        WaitsFor("the take-out guest asks for a hamburger", guest, Hamburger, 30);
        ChefFetchesHamburger();
        var griddle = Device(Griddle);
        _c.Until("the griddle makes a second hamburger", () => griddle.GetLastProduct() != null, 15);
        griddle.GetLastProduct()!.OnSolidClicked();
        _c.Until("the chef holds two hamburgers", () => Stage.ChefRole!.HandProductCount == 2, 20);

        TapBubble(guest);
        // No time passes between the two taps, so the second arrives before the chef has handed
        // anything over.
        TapBubble(guest);
        _c.Until("the chef hands a hamburger over", () => _served.Contains(guest), 30);
        // Five more seconds leave room for a wrong second handover, which would empty the chef's
        // hand and fail the last assertion.
        _c.Game.Host.StepSeconds(5);
        Assert.NotNull(Stage.ChefRole!.GetHandProductByProductId(Hamburger));
    }

    [Fact]
    public void A_guest_left_waiting_runs_out_of_patience_and_leaves_angry_and_is_counted()
    {
        Enter();
        var guest = ArrivedGuest(50000001);
        WaitsFor("the guest waits at the desk", guest, DinnerTable);
        // Taken as a baseline, because the test relies only on the count rising by one, not on its
        // starting at zero.
        var lost = ServerStatistical.Instance!.GetAllLostGuestCount();
        var missed = Data.CurStageData.CurConditionDatas[EStageConditionType.E_NoMissedGuest][0];
        Assert.Equal(0, missed.CurCount);

        _c.Until("the guest's hearts run out", () => guest.CurHeartCount == 0, 75);
        // The loss is counted as soon as the hearts reach zero, before the guest has walked out.
        Assert.Equal(1, missed.CurCount);
        Assert.Equal(lost + 1, ServerStatistical.Instance.GetAllLostGuestCount());
        _c.Until("the guest walks out angry", () => guest.CurState == EGuestStateType.E_Fail, 1);
        Assert.Equal(EGuestAni.E_Move_Sad, guest.CurAnimationName);
        Assert.False(guest.IsBubbleShown);
        _c.Until("the guest is gone", () => !Stage.ActiveGuests.Contains(guest), 30);
        Assert.DoesNotContain(guest, _served);
        // Stage 1 may lose no guest: the stage is over.
        Assert.True(Stage.IsStageEnd);

        // A guest queued behind the lost one is let go once, not warned about at every frame.
        _c.Game.Host.StepSeconds(20);
        // Picks out the warnings that begin with the Chinese for "guest queue".
        var warnings = _c.Logs.Entries.Count(e => e.Message.StartsWith("客人队列"));
        Assert.True(warnings <= 1, "the lost front guest is warned about " + warnings + " times");
    }

    // The stage fails while the first guest walks to the service desk; its walk ends while the
    // revive form is open. After the revive its clock must run as any standing guest's does.
    [Fact]
    public void A_guest_whose_walk_ended_during_the_revive_form_loses_patience_after_the_revive()
    {
        Enter();
        var guest = ArrivedGuest(50000001);
        _c.Until("the guest walks to the service desk", () => guest.CurState == EGuestStateType.E_GotoPosition, 5);
        var record = Data.StageMainData;
        // Setting the elapsed time to the full mission time fails the stage at once, while the
        // guest is still walking.
        record.elapsedTime = record.MissionTime;
        _c.Until("the stage fails", () => Stage.IsStageEnd && record.failureType != null, 1);
        _c.Until("the walk ends while the revive form is open", () => guest.CurState == EGuestStateType.E_Idle, 30);

        // The clock is set back before the revive, or the stage would resume with its time already
        // used up.
        record.elapsedTime = 0;
        Stage.ResurgenceMission();
        Assert.False(Stage.IsStageEnd);
        Assert.Equal(GameStruct.TimeMachine.ETimeMachineStateType.E_Play, guest.GuestTimeMachine!.CurState);
        // The E_Play state alone does not show that time is counted, so the count is compared
        // across two seconds.
        var counted = guest.GuestTimeMachine.CurTimeCount;
        _c.Game.Host.StepSeconds(2);
        Assert.True(guest.GuestTimeMachine.CurTimeCount > counted, "the guest's patience stands still after the revive");
    }
}
