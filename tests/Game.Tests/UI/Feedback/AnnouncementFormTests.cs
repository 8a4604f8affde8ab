/*
 * Checks the panels that announce a new device and a new role, opened through the feedback bed
 * with a data object as parameter. The constructor links the tables: a device names a product, and
 * a product is either plain or a combination of others, which decides the layout the device panel
 * takes. ShowDevice opens that panel by device id; later openings are checked through the
 * reference from the first, so the tests also cover what is left from one opening to the next.
 */
using System.Numerics;
using Engine;
using Game.Tests.Server;
using GameModule.UIForm.RoleUnlock;
using GameModule.UIForm.RoleUnlock.Data;
using GameModule.UIForm.UnlockDevice;
using GameModule.UIForm.UnlockDevice.Data;
using GameTable;

namespace Game.Tests.UI.Feedback;

public sealed class AnnouncementFormTests : IDisposable
{
    private readonly FeedbackFormBed _bed = new("UI/Forms/UnlockDevicePanel", "UI/Forms/RoleUnlockPanel");

    public AnnouncementFormTests()
    {
        // Reset before the rows below are added, so that nothing held from an earlier test's
        // tables is used here.
        Singletons.Reset<GameTable.Extends.TableStageDeviceLevelExtend>();
        _bed.F.Tables.Resource("StageProduct",
            new TableStageProduct { Id = 30001001, Type = 1, Resource = { "hamburger" } },
            new TableStageProduct { Id = 30001002, Type = 1, Resource = { "soup" } },
            new TableStageProduct { Id = 30001003, Type = 1, Resource = { "fish" } },
            new TableStageProduct { Id = 30002001, Type = 2, Combination = "30001001#30001002#30001003", Resource = { "cheese" } },
            new TableStageProduct { Id = 30003001, Type = 2, Combination = "30001001", Resource = { "egg" } });
        // One device for each layout: 40000006 leads to a product of three parts, 40000007 to one
        // of a single part, and 40000004 to a plain product shown directly.
        _bed.F.Tables.Resource("StageDevice",
            new TableStageDevice { Id = 40000004, ProductId = 30001001, MaxLevel = 1 },
            new TableStageDevice { Id = 40000006, ProductId = 30002001, MaxLevel = 1 },
            new TableStageDevice { Id = 40000007, ProductId = 30003001, MaxLevel = 1 });
        _bed.F.Tables.Resource("StageDeviceLevel", new TableStageDeviceLevel { Id = 1, DeviceId = 40000004, Level = 1, Icon = "Art/food/hamburger" });
        _bed.F.Tables.Resource("RoleBaseInfo", new TableRoleBaseInfo { RoldTypeID = 10000002, AvatarImages = "Art/people/cook" });
    }

    public void Dispose() => _bed.Dispose();

    private UnlockDevicePanel ShowDevice(int id) => _bed.Open<UnlockDevicePanel>(UIDefine.UnlockDevice, new UnlockDevicePanelData { deviceId = id });

    [Fact]
    public void TheLayoutFollowsTheRowsAndASecondOpeningHidesRowsLeftOver()
    {
        var panel = ShowDevice(40000006);
        Assert.Equal(3, panel.combineProductItemList.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal(new Vector3(0, 430, 0), panel.titleContainer!.LocalPosition);
        Assert.Equal(new Vector2(920, 924), panel.background!.SizeDelta);
        Assert.Equal(new Vector3(0, -310, 0), panel.okButton!.Transform.LocalPosition);
        Assert.False(panel.directContainer!.ActiveSelf);

        ShowDevice(40000007);
        // The panel made three rows for the device before; two of them must be hidden again for a
        // product of one part.
        Assert.Equal(1, panel.combineProductItemList.Count(r => r.GameObject.ActiveSelf));

        ShowDevice(40000004);
        Assert.True(panel.directContainer.ActiveSelf);
        Assert.False(panel.combineContainer!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 270, 0), panel.titleContainer.LocalPosition);
        // Without rows the panel is 380 shorter, 924 down to 544; the title comes down by 160 and
        // the button up by 140 to match.
        Assert.Equal(new Vector2(920, 544), panel.background.SizeDelta);
        Assert.Equal(new Vector3(0, -170, 0), panel.okButton.Transform.LocalPosition);
    }

    [Fact]
    public void OkGrowsInAfterASecondAndLeadsOnToTheStageConditions()
    {
        var panel = ShowDevice(40000004);
        // The button stays at scale 0 through the first second; at 1.4 s in all it has grown to
        // full size.
        _bed.F.Host.StepSeconds(0.9f);
        Assert.Equal(0f, panel.okButton!.Transform.LocalScale.X);
        _bed.F.Host.StepSeconds(0.5f);
        Assert.Equal(1f, panel.okButton.Transform.LocalScale.X);
        _bed.F.Click(_bed.F.ScreenOf(panel.okButton));
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal((int)UIDefine.StageConditionInfo, FeedbackFormBed.Openings.Last().Id);
    }

    /// <summary>
    /// The last digits are added and the additive's prefix is kept: 30002001 with 30001003 gives 1
    /// + 3 = 4, so 30002004.
    /// </summary>
    [Theory]
    [InlineData(30002001, 30001001, 30002002)]
    [InlineData(30002001, 30001003, 30002004)]
    public void TheCombinedProductIsTheAdditivesPrefixWithTheSumOfBothIndexes(int additive, int held, int expected)
        => Assert.Equal(expected, StageProductPictures.CombinedProductId(additive, held));

    [Fact]
    public void TheRoleUnlockPanelKeepsItsChefAndIgnoresAWrongParameter()
    {
        var panel = _bed.Open<RoleUnlockPanel>(UIDefine.RoleUnlock, new RoleUnlockPanelData { chefId = 10000002 });
        Assert.Equal(10000002, panel.chefId);
        using var log = Log.Capture();
        // A bare number is not the panel's data type: the panel logs the mistake and keeps the
        // chef from the first opening.
        UIManager.ShowUI(UIDefine.RoleUnlock, 5);
        Assert.True(log.Contains("the parameter must be the role gained"));
        Assert.Equal(10000002, panel.chefId);
        _bed.F.Click(_bed.F.ScreenOf(panel.okButton!));
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
