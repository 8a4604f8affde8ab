using Engine;
using GameDefine;
using GameEvent.DataEvent;
using GameTable;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>
/// The stage tutorial's driver under the real guide manager: step 13 hands over to the stage
/// tutorial (the overlay form), the driver completes step 14 when the guide's guest is given a
/// table and step 15 when it is served, and the guide then ends.
/// </summary>
public sealed class StageTutorialTests : IDisposable
{
    private const int Desk = 40100010, GuestRow = 50000001, OtherGuestRow = 50000002;

    private readonly StageBed _bed = new();
    private readonly List<int> _forms = new();
    private readonly List<bool> _discardHints = new();
    private NewbieGuideManager _guide = null!;
    private Obj_Device _burger = null!;

    public StageTutorialTests()
    {
        PlayerPrefs.UseInMemory();
        _bed.Plant("StageDevice",
            new TableStageDevice { Id = Desk, DeviceType = 1, RunType = 0, CDTime = { 0 } },
            new TableStageDevice { Id = StageBed.Table, DeviceType = 4, RunType = 3, CanIdleOperation = 1, CDTime = { 0 } },
            new TableStageDevice { Id = StageBed.Burger, RunType = 2, ProductId = StageBed.BurgerP, CanIdleOperation = 1, CDTime = { 2 } });
        _bed.Plant("StageProduct",
            new TableStageProduct { Id = StageBed.BurgerP, StrId = "b", Type = 1, MachineTypeId = StageBed.Burger, Resource = { "burger_1" }, OrderIcon = { "icon_burger" } },
            new TableStageProduct { Id = StageBed.DrinkP, StrId = "d", Type = 1, MachineTypeId = StageBed.Drink, Resource = { "drink_1" }, OrderIcon = { "icon_drink" } });
        _bed.Plant("StageGuestQueue",
            new TableStageGuestQueue { Id = GuestRow, ActionConfig = "b:1,d:1#d:1" },
            new TableStageGuestQueue { Id = OtherGuestRow, ActionConfig = "d:1" });
        _bed.Plant("NewbieGuideStep",
            Step(12, 13), Step(13, 14, NewbieGuideManager.TagStageGuide), Step(14, 15), Step(15, 16), Step(16, 0, NewbieGuideManager.TagComplete));
        _bed.AddDevice(Desk);
        _bed.AddDevice(StageBed.Table);
        var burger = _bed.AddDevice(StageBed.Burger);
        var marker = new GameObject("newbie");
        marker.Transform.SetParent(burger.Transform, false);
        marker.SetActive(false);
        burger.GetComponent<Obj_DeviceInfo>()!.newbieContainer = marker;
        _bed.Scan();
        _burger = _bed.Stage.GetDeviceByInstanceIdOrTypeId(StageBed.Burger)!;

        Data.User.newbieGuideStepId = 12;
        _guide = NewbieGuideManager.Instance;
        _guide.currentStepId = 12;
        _guide.ShowForm = _forms.Add;
        _bed.Seams.Stage.CurrentStep = () => _guide.currentStepId;
        _bed.Seams.Stage.StepComplete = step => _guide.GuideStepComplete(step);
        GameManager.eventModule.AddListener<bool>(NewbieGuideEventEnum.DiscardProductActive, _discardHints.Add);
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        _bed.Dispose();
    }

    private static TableNewbieGuideStep Step(int id, int next, string tag = "")
        => new() { Id = id, NextStepId = next, Condition = "0", CompletionCondition = "0", Tag = tag };

    private Obj_Guest Guest(int row)
    {
        var guest = new GameObject("Guest_" + row).AddComponent<Obj_Guest>();
        guest.BaseData = new Obj_Base_Data { guestTableId = row };
        var marker = new GameObject("NewbieContainer");
        marker.Transform.SetParent(guest.Transform, false);
        marker.SetActive(false);
        guest.newbieContainer = marker.Transform;
        _bed.Stage.AddGuest(guest);
        return guest;
    }

    private static bool GuestMarker(Obj_Guest guest) => guest.newbieContainer!.GameObject.ActiveSelf;

    private static void Raise<T>(Enum key, T a) => GameManager.eventModule.Dispatch(key, a);
    private static void Raise<T, U>(Enum key, T a, U b) => GameManager.eventModule.Dispatch(key, a, b);
    private static void Hand(int hand, int type, int instance) => GameManager.eventModule.Dispatch(GameDefine_Event.E_OnChefHandProduct, hand, type, instance);

    private bool DeviceMarker => _burger.DeviceObjInfo!.newbieContainer!.ActiveSelf;

    [Fact]
    public void Steps_14_and_15_are_handed_over_to_the_stage_and_completed_by_its_tutorial()
    {
        // step: the world's guide step 12 is done; 13 hands over to the stage tutorial's overlay and goes on to 14
        _guide.GuideStepComplete(12);
        Assert.Equal(new[] { NewbieGuideManager.StageGuideFormId }, _forms);
        Assert.Equal(14, _guide.currentStepId);
        _bed.Stage.StartLogic();
        var driver = _bed.Stage.stageNewbieGuide!;
        Assert.True(driver.IsListening);

        // step: a guest at a table is not the guide's guest; the first one at the service desk is
        var early = Guest(OtherGuestRow);
        Raise(NewbieGuideEventEnum.GuestArrivingDevice, StageBed.Table, early.GetInstanceID());
        Assert.Null(driver.CurrentGuest);
        var guest = Guest(GuestRow);
        Raise(NewbieGuideEventEnum.GuestArrivingDevice, Desk, guest.GetInstanceID());
        Assert.Same(guest, driver.CurrentGuest);
        Assert.True(GuestMarker(guest));
        Assert.Equal(StageBed.BurgerP, driver.NeedProductId);
        Assert.Same(_burger, driver.NeedDevice);

        // step: allotting anything but a dinner table does nothing; the table completes step 14
        Raise(NewbieGuideEventEnum.AllotContainer, StageBed.Burger);
        Assert.Equal(14, _guide.currentStepId);
        Raise(NewbieGuideEventEnum.AllotContainer, StageBed.Table);
        Assert.Equal(15, _guide.currentStepId);
        Assert.Equal(15, Data.User.newbieGuideStepId);
        Assert.False(GuestMarker(guest));

        // step: the chef's hands change nothing on screen until the guest sits
        Hand(1, StageBed.DrinkP, 101);
        Assert.Empty(_discardHints);
        Raise(NewbieGuideEventEnum.GuestArrivingDevice, StageBed.Table, guest.GetInstanceID());
        Assert.True(driver.IsSitting);
        Assert.True(DeviceMarker);
        Assert.False(GuestMarker(guest));
        Assert.Equal(new[] { false }, _discardHints);

        // step: hands full of other things: the discard hint instead of the device
        Hand(2, StageBed.DrinkP, 102);
        Assert.False(DeviceMarker);
        Assert.True(_discardHints[^1]);

        // step: one dropped, the burger taken: the guest is pointed at, not the device
        GameManager.eventModule.Dispatch(GameDefine_Event.E_OnChefDropProduct, 102);
        Assert.True(DeviceMarker);
        Assert.False(_discardHints[^1]);
        Hand(2, StageBed.BurgerP, 103);
        Assert.True(GuestMarker(guest));
        Assert.False(DeviceMarker);
        Assert.False(_discardHints[^1]);

        // step: another guest's food changes nothing; the guide's guest served completes step 15 and the guide
        Raise(NewbieGuideEventEnum.DistributionFood, OtherGuestRow);
        Assert.Equal(15, _guide.currentStepId);
        Raise(NewbieGuideEventEnum.DistributionFood, GuestRow);
        Assert.False(driver.IsListening);
        Assert.False(GuestMarker(guest));
        Assert.False(DeviceMarker);
        Assert.True(Data.User.isNewbieGuideComplete);

        // step: the driver hears nothing more
        var hints = _discardHints.Count;
        Hand(1, StageBed.BurgerP, 104);
        Assert.Equal(hints, _discardHints.Count);
    }

    [Fact]
    public void No_driver_is_made_once_the_guide_is_complete()
    {
        Data.User.isNewbieGuideComplete = true;
        _bed.Stage.StartLogic();
        Assert.Null(_bed.Stage.stageNewbieGuide);
    }
}
