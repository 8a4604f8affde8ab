/*
 * Plays the map economy through the real world code: harvesting, paid production, cool-downs,
 * collectables and building sites. EconomyFixture wraps a WorldFixture with its own item and
 * recipe rows, and it replaces the system clock and the random source. Tests place items with
 * LoadWorld, act through taps, drags or direct function calls, then compare live state, stored
 * records and the saved layout. Time passes on two tracks: the host's steps drive frames, while
 * cool-downs follow Now, which moves only when a test moves it.
 */
using System.Numerics;
using Engine;
using GameDefine;
using GameServer;
using GameTable;
using Xunit;
using static Game.Tests.World.WorldFixture;

using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>A random source that answers from a script (0 once the script is used up) and records the ranges asked for.</summary>
public sealed class ScriptedRandom(params int[] answers) : IRandom
{
    /// <summary>
    /// Answers are used in the order given, one for each call of Next.
    /// </summary>
    private readonly Queue<int> _answers = new(answers);
    public readonly List<(int Min, int Max)> Asked = new();

    public int Next(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        // With no answer left this is the lower bound, so Next(0, 101) gives 0. A scripted answer
        // is returned as it is, without a check against the range.
        return _answers.Count > 0 ? _answers.Dequeue() : minInclusive;
    }

    public double NextDouble() => 0;
}

/// <summary>
/// A world with producers, a collectable and a building site, the account behind the item grants, a
/// system clock the test moves, and a scripted random source.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    /// <summary>
    /// A finished site becomes the item whose id is one higher, so SiteKind 6100 and Restaurant
    /// 6101 have to stay neighbours.
    /// </summary>
    public const int Field = 6001, Ore = 6002, Chest = 6003, SunDrop = 6004, BadDrop = 6005, Material = 6006, SiteKind = 6100, Restaurant = 6101;
    /// <summary>
    /// LoneSite has no row 6201 after it, which gives the tests a site that can be filled but has
    /// no successor.
    /// </summary>
    public const int LoneSite = 6200, LoneMaterial = 6210, BuildKind = 6300;
    public const int FieldRecipe = 100000001, OreRecipe = 100000002, LongRecipe = 100000003;
    public const int SunId = 71000001, PowerId = 71000004;

    public readonly WorldFixture W;
    private readonly FormsAsked _forms = new();
    public List<string> Tips => _forms.Tips;
    /// <summary>
    /// The argument of each StageInfo form that was asked for, read as a number, in the order kept
    /// by the recorder.
    /// </summary>
    public List<int> StagePopups => _forms.Of(UIDefine.StageInfo).Select(int.Parse).ToList();
    /// <summary>
    /// Cool-downs are measured against this value; assigning it directly moves the clock without
    /// stepping the host.
    /// </summary>
    public DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// fieldTimes holds the field's cool-downs separated by '#', one per harvest. The default
    /// "0#30#30" means ready at once, then 30 seconds before each of the other two harvests.
    /// </summary>
    public EconomyFixture(Func<int, int, bool>? isItemCell = null, string fieldTimes = "0#30#30")
    {
        W = new WorldFixture(isItemCell,
        [
            Producer(Field, 12, FieldRecipe, cdAsset: "test/field_cd"),
            Producer(Ore, 6, OreRecipe),
            Producer(Chest, 5, LongRecipe),
            Collectable(SunDrop, "71000001"),
            Collectable(BadDrop, "sun"),
            Item(Material, "2", SiteKind.ToString()),
            Item(SiteKind, "16", "10000002:1,6006:2", type: 6, moveable: 0),
            Item(Restaurant, "16#3", "10000002:1#1", type: 6, moveable: 0),
            Item(LoneSite, "16", "10000002:1,6210:1", type: 6, moveable: 0),
            Item(LoneMaterial, "2", LoneSite.ToString()),
            Built(BuildKind, 120, 8),
        ],
        [
            new TableOutputConfig { Id = FieldRecipe, ProduceType = 0, ProduceTimeConfig = fieldTimes, PhysicalConfig = "0", GainExperience = "0",
                ItemConfig = "1001:50,2001:100", OutputOrder = "1:2#1:2#1:2", CompleteReward = "1003:1,71000001:10" },
            new TableOutputConfig { Id = OreRecipe, ProduceType = 1, ProduceTimeConfig = "20#20", PhysicalConfig = "5#2.5", GainExperience = "10#10",
                ItemConfig = "1001:100", OutputOrder = "1:1#1:1", CompleteReward = "0" },
            new TableOutputConfig { Id = LongRecipe, ProduceType = 0, ProduceTimeConfig = "600#600", PhysicalConfig = "0", GainExperience = "0",
                ItemConfig = "1001:100", OutputOrder = "1:1#1:1", CompleteReward = "0" },
        ]);
        // The lambda reads Now on each call, so a later change takes effect at once. Both sources
        // are static, which is why Dispose resets them.
        SystemTime.UseSource(() => Now);
        // An empty script makes each draw return the lower bound, so a harvest takes the first
        // pair of its recipe.
        RandomSource.Use(new ScriptedRandom());
    }

    /// <summary>
    /// ops lists the function codes and ex their parameters, both as table text. A material's ex,
    /// for example, is the id of the site that accepts it.
    /// </summary>
    private static TableMapItemConfig Item(int id, string ops, string ex, int type = 1, int moveable = 1, int classification = 0)
    {
        var row = Row(id, ops, ex, type: type);
        row.Moveable = moveable;
        row.MapItemClassification = classification;
        return row;
    }

    private static TableMapItemConfig Built(int id, int seconds, int cost)
    {
        var row = Item(id, "0", "0");
        row.BuildTime = seconds;
        row.BuildPhysicalConfig = cost;
        return row;
    }

    /// <summary>
    /// The recipe id travels in ex as text and has to match the Id of one of the output rows above.
    /// </summary>
    private static TableMapItemConfig Producer(int id, int classification, int recipe, string cdAsset = "0")
    {
        var row = Item(id, "4", recipe.ToString(), type: 5, classification: classification);
        row.CDAssetPath = cdAsset;
        return row;
    }

    /// <summary>
    /// The 5 is the amount collected, and currency is the id of what is granted. It stays text so
    /// that a row can hold something that is no id.
    /// </summary>
    private static TableMapItemConfig Collectable(int id, string currency)
    {
        var row = Item(id, "8", "5", type: 4, classification: 4);
        row.CurrencyType = currency;
        return row;
    }

    public void Advance(double seconds)
    {
        // The clock moves before the host steps, so the frames that follow already see the new
        // time and can end a cool-down.
        Now = Now.AddSeconds(seconds);
        W.Host.StepSeconds(0.2f);
    }

    public void Restart()
    {
        W.Restart();
    }

    public Vector2 Screen(Vector3 world)
    {
        var s = W.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A press and release without movement on a cell.</summary>
    public void Tap(int x, int y) => TapAt(W.ScreenOf(x, y));

    /// <summary>
    /// Position first, then press and release in separate steps, so that input handling sees a
    /// touch begin and end. The last 0.3 seconds let the reaction play out before the test looks.
    /// </summary>
    public void TapAt(Vector2 screen)
    {
        W.Host.Input.MousePosition = screen;
        W.Host.Input.Press();
        W.Host.Step();
        W.Host.Input.Release();
        W.Host.Step();
        W.Host.StepSeconds(0.3f);
    }

    /// <summary>
    /// Throws with the cell's coordinates when it is empty, so a failing test shows which item was
    /// missing.
    /// </summary>
    public Obj_MapItem At(int x, int y) => W.At(x, y) ?? throw new InvalidOperationException($"nothing at ({x}, {y})");

    public static EMainWorldMapItemExistsState State(Obj_MapItem item) => item.GetExistsStateMachine()!.CurentState;

    public static int Power => Data.User.Power;

    public static void SetPower(int power) => Data.User.Power = power;

    /// <summary>
    /// Looks up the stored record by the item's own key. Comparing it with the live item shows
    /// whether a change was saved.
    /// </summary>
    public static GameLocalize.MapItem.LocalizeMapItemData Record(Obj_MapItem item)
        => MainWorldMapItemManager.MapItemStore.GetMapItemData(item.BaseData!.playerPrefsKey)!;

    public void Dispose()
    {
        // The static sources go back first, then the world and the form recorder are closed, in
        // reverse order of their creation.
        SystemTime.Reset();
        RandomSource.Reset();
        W.Dispose();
        _forms.Dispose();
    }
}

public sealed class HarvestTests : IDisposable
{
    private readonly EconomyFixture _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void AFieldIsHarvestedTapByTapUntilItIsSpentAndLeavesItsCompletionReward()
    {
        // Three harvests of two outputs each ("1:2#1:2#1:2") use the field up; the completion
        // reward then adds one item and 10 sun.
        _e.W.LoadWorld((EconomyFixture.Field, 5, 5));
        var field = _e.At(5, 5);
        // The first cool-down is 0: the field is ready at once and shows what it gives.
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForHavest, EconomyFixture.State(field));
        Assert.True(field.MapItemProductPanel!.IsShow);
        var sunBefore = Data.User.Sun;

        _e.Tap(5, 5);
        Assert.Equal(EMainWorldMapItemExistsState.E_ProduceCD, EconomyFixture.State(field));
        Assert.True(field.MapItemCountdownPanel!.IsShow);
        Assert.Equal("00:30", field.MapItemCountdownPanel.ShownText);
        Assert.Equal(2, _e.W.Layout().Count(t => t.Id == A1));
        // The count is stored with the harvest itself, not when the field is spent.
        Assert.Equal(1, EconomyFixture.Record(field).produceCount);

        // Cooling down it does nothing when tapped.
        _e.Tap(5, 5);
        Assert.Equal(2, _e.W.Layout().Count(t => t.Id == A1));
        _e.Advance(12);
        // 30 seconds less the 12 that passed leaves 18; the next 18 bring it to zero and make the
        // field ready.
        Assert.Equal("00:18", field.MapItemCountdownPanel.ShownText);
        _e.Advance(18);
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForHavest, EconomyFixture.State(field));
        Assert.False(field.MapItemCountdownPanel.IsShow);

        _e.Tap(5, 5);
        _e.Advance(30);
        _e.Tap(5, 5);
        _e.W.Host.StepSeconds(1);

        // An engine object converts to false once it is destroyed, so this checks that the spent
        // field is gone although the variable still refers to it.
        Assert.False(field);
        var layout = _e.W.Layout();
        // 3 harvests times 2 outputs; the reward item is counted separately on the next line.
        Assert.Equal(6, layout.Count(t => t.Id == A1));
        Assert.Single(layout, t => t.Id == A3);
        Assert.Equal(sunBefore + 10, Data.User.Sun);
        Assert.Equal(layout, SavedLayout());
        // Each harvest is reported twice, once under the field's id and once under its
        // classification 12, so three harvests leave three entries of each.
        Assert.Equal(3, _e.W.Operations.Count(o => o == ((int)PlayerOperationType.OpenMapAppointItem, EconomyFixture.Field, 1)));
        Assert.Equal(3, _e.W.Operations.Count(o => o == ((int)PlayerOperationType.HarvestAppointTypeCount, 12, 1)));
    }

    /// <summary>
    /// The numbers are running thresholds, not separate weights: 30, 70 and 100 give the ranges 0
    /// to 30, 31 to 70 and 71 to 100. A draw equal to a threshold still belongs to that pair.
    /// </summary>
    [Theory]
    [InlineData(0, 1001)]
    [InlineData(30, 1001)]
    [InlineData(31, 2001)]
    [InlineData(70, 2001)]
    [InlineData(71, 3001)]
    [InlineData(100, 3001)]
    public void ADrawTakesTheFirstPairWhoseThresholdReachesAnRFrom0To100(int r, int expected)
    {
        var random = new ScriptedRandom(r);
        RandomSource.Use(random);
        var pool = new ProductItemArray();
        pool.AddData(1001, 30);
        pool.AddData(2001, 70);
        pool.AddData(3001, 100);
        var ids = new List<int>();
        pool.GetOutputItems(1, ids);
        Assert.Equal([expected], ids);
        // The upper bound is exclusive, so 101 is what makes a draw of 100 possible.
        Assert.Equal([(0, 101)], random.Asked);
    }

    [Fact]
    public void ADrawAboveEveryThresholdTakesTheLastPair()
    {
        // 99 is above both 20 and 60, so no threshold reaches it and the last pair serves as the
        // fallback.
        RandomSource.Use(new ScriptedRandom(99));
        var pool = new ProductItemArray();
        pool.AddData(1001, 20);
        pool.AddData(2001, 60);
        var ids = new List<int>();
        pool.GetOutputItems(1, ids);
        Assert.Equal([2001], ids);
    }

    [Fact]
    public void APaidProducerChargesPowerRoundsAFractionUpAndRefusesWhenShort()
    {
        _e.W.LoadWorld((EconomyFixture.Ore, 5, 5));
        var ore = _e.At(5, 5);
        // 7 covers the first cycle's cost of 5 and leaves 2, which is too little for the second
        // cycle's 2.5.
        EconomyFixture.SetPower(7);
        var expBefore = Data.User.Exp;
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForProduce, EconomyFixture.State(ore));
        Assert.True(ore.MapItemProduceTimesPanel!.IsShow);

        // A second tap while the panel shows does not show it again, so the confirm pays once.
        _e.Tap(5, 5);
        // The end of a touch is built by hand and sent straight to the item, which bypasses the
        // input path. Gesture data is pooled, so it has to be released after use.
        var tap = GameModule.GestureData.Get();
        tap.State = GameModule.GestureState.Ended;
        tap.DeltaPoint = Vector2.Zero;
        ore.FunctionHandlerTouchEndEvent(tap);
        tap.Release();
        var panel = ore.MapItemOperatorPanel!;
        Assert.True(panel.IsShow);
        Assert.Equal("00:20", panel.ShownTime);
        Assert.Equal("5", panel.ShownCost);
        Assert.Equal(Color.White, panel.ShownCostColor);
        Assert.False(panel.IsFreeShown);

        // The confirm button fires as the touch begins on it.
        _e.TapAt(_e.Screen(ore.Transform.Position + new Vector3(0, 0.93f, 0)));
        // 7 - 5 = 2. A confirm that paid twice could not end at this number.
        Assert.Equal(2, EconomyFixture.Power);
        Assert.Equal(EMainWorldMapItemExistsState.E_ProduceCD, EconomyFixture.State(ore));
        Assert.False(panel.IsShow);

        _e.Advance(20);
        _e.Tap(5, 5);
        Assert.Equal(expBefore + 10, Data.User.Exp);
        Assert.Single(_e.W.Layout(), t => t.Id == A1);
        // The bar's centre lies half its width to the left, -0.5775 / 2 = -0.28875, so the bar
        // spans -0.5775 to 0 after one of two cycles.
        Assert.Equal(0.5775f, ore.MapItemProduceTimesPanel.BarWidth, 4);
        Assert.Equal(-0.28875f, ore.MapItemProduceTimesPanel.BarCentreX, 4);

        // 2.5 power with 2 in hand: shown red, and the confirm takes nothing.
        _e.Tap(5, 5);
        Assert.Equal("2.5", panel.ShownCost);
        Assert.NotEqual(Color.White, panel.ShownCostColor);
        // Calls the confirm directly, so the refusal is checked in the function itself and does
        // not depend on the button.
        ore.GetMapItemFunction<MapItemFunction_Havest>(EMapItemFunctionType.E_Havest)!.OnProduceConfirm();
        Assert.Equal(2, EconomyFixture.Power);
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForProduce, EconomyFixture.State(ore));
        Assert.True(panel.IsShow);

        // A cost of 2.5 is charged as 3, so exactly 3 is enough and leaves 0.
        EconomyFixture.SetPower(3);
        ore.GetMapItemFunction<MapItemFunction_Havest>(EMapItemFunctionType.E_Havest)!.OnProduceConfirm();
        Assert.Equal(0, EconomyFixture.Power);
        Assert.Equal(EMainWorldMapItemExistsState.E_ProduceCD, EconomyFixture.State(ore));
    }

    [Fact]
    public void ATouchOnTheMapOutsideTheOperatorPanelClosesItAndDropsItsConfirm()
    {
        _e.W.LoadWorld((EconomyFixture.Ore, 5, 5));
        var ore = _e.At(5, 5);
        // 9 would cover the cost of 5, so an unchanged 9 at the end shows that the confirm was
        // gone and not merely too expensive.
        EconomyFixture.SetPower(9);
        _e.Tap(5, 5);
        Assert.True(ore.MapItemOperatorPanel!.IsShow);
        _e.Tap(15, 2);
        Assert.False(ore.MapItemOperatorPanel.IsShow);
        // The same spot above the item that pays while the panel is open; here it must hit
        // nothing.
        _e.TapAt(_e.Screen(ore.Transform.Position + new Vector3(0, 0.93f, 0)));
        Assert.Equal(9, EconomyFixture.Power);
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForProduce, EconomyFixture.State(ore));
    }

    [Fact]
    public void ACoolDownSurvivesARestartWithTheTimeLeftAndEndsWhileTheGameIsClosed()
    {
        // The chest's recipe starts with 600 seconds, so unlike the field it begins by cooling
        // down and shows 10:00.
        _e.W.LoadWorld((EconomyFixture.Chest, 5, 5));
        Assert.Equal(EMainWorldMapItemExistsState.E_ProduceCD, EconomyFixture.State(_e.At(5, 5)));
        Assert.Equal("10:00", _e.At(5, 5).MapItemCountdownPanel!.ShownText);

        // The clock moves without Advance, so the time passes between two sessions: 10 minutes
        // less 4 leaves 06:00 after the restart.
        _e.Now = _e.Now.AddMinutes(4);
        _e.Restart();
        _e.W.LoadWorld();
        var chest = _e.At(5, 5);
        Assert.Equal(EMainWorldMapItemExistsState.E_ProduceCD, EconomyFixture.State(chest));
        Assert.Equal("06:00", chest.MapItemCountdownPanel!.ShownText);

        // 4 + 7 = 11 minutes exceed the 10 of the cool-down, so loading must find it over, clear
        // both stored times and save the ready state.
        _e.Now = _e.Now.AddMinutes(7);
        _e.Restart();
        _e.W.LoadWorld();
        chest = _e.At(5, 5);
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForHavest, EconomyFixture.State(chest));
        Assert.Equal((0d, 0d), (EconomyFixture.Record(chest).operateStartTime, EconomyFixture.Record(chest).operateEndTime));
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForHavest, EconomyFixture.Record(chest).currentExistsState);
    }

    [Fact]
    public void CollectingASunDropGrantsItsSunAndTakesItOff()
    {
        // The two collectables differ in their currency: one holds the id of sun, the other the
        // word "sun", which is no number.
        _e.W.LoadWorld((EconomyFixture.SunDrop, 5, 5), (EconomyFixture.BadDrop, 7, 5));
        var before = Data.User.Sun;
        _e.Tap(5, 5);
        Assert.Equal(before + 5, Data.User.Sun);
        Assert.Null(_e.W.At(5, 5));
        Assert.Contains(((int)PlayerOperationType.PickUpMapItem, EconomyFixture.SunDrop, 5), _e.W.Operations);

        // A collectable whose currency is not an id takes nothing and stays.
        _e.Tap(7, 5);
        Assert.Equal(before + 5, Data.User.Sun);
        Assert.NotNull(_e.W.At(7, 5));
        Assert.Equal(_e.W.Layout(), SavedLayout());
    }
}

/// <summary>
/// Shows that a harvest with no free cell for its outputs is refused before anything changes:
/// neither the count, the record, the reported operations nor the layout may move.
/// </summary>
public sealed class CrowdedHarvestTests : IDisposable
{
    // Only three cells hold items: a ready field between two others has no room for its outputs.
    private readonly EconomyFixture _e = new((x, y) => y == 5 && x is >= 4 and <= 6);

    public void Dispose() => _e.Dispose();

    [Fact]
    public void AHarvestWithoutRoomIsRefusedWithTheTipAndTakesNothing()
    {
        _e.W.LoadWorld((EconomyFixture.Field, 5, 5), (B2, 4, 5), (B2, 6, 5));
        var field = _e.At(5, 5);
        // Loading may report operations of its own, so the list is emptied to make the check below
        // cover the tap alone.
        _e.W.Operations.Clear();
        _e.Tap(5, 5);
        Assert.Contains("not enough space", _e.Tips);
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForHavest, EconomyFixture.State(field));
        Assert.Equal(0, field.GetMapItemFunction<MapItemFunction_Havest>(EMapItemFunctionType.E_Havest)!.ProduceCountTaken);
        Assert.Equal(0, EconomyFixture.Record(field).produceCount);
        Assert.Empty(_e.W.Operations);
        Assert.Equal([(B2, 4, 5), (B2, 6, 5), (EconomyFixture.Field, 5, 5)], _e.W.Layout());
    }
}

/// <summary>
/// Covers sites that need a role and a number of materials. SiteOf reads a site's progress, and the
/// tests feed it by drags, which go through the map, or by AddMapItem, which skips the drag and the
/// steps after it.
/// </summary>
public sealed class BuildingSiteTests : IDisposable
{
    private readonly EconomyFixture _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The null-forgiving mark means the item must have the be-added function; call this only for
    /// sites and the restaurant.
    /// </summary>
    private static MapItemFunction_BeAdd SiteOf(Obj_MapItem item) => item.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd)!;

    [Fact]
    public void MaterialAndTheChefCompleteTheSiteIntoTheRestaurantWhichIsSavedAndOpensItsStage()
    {
        _e.W.LoadWorld((EconomyFixture.SiteKind, 10, 5), (EconomyFixture.Material, 2, 2), (EconomyFixture.Material, 3, 8),
            (Chef, 5, 7), (Chef, 6, 7), (Chef, 2, 5));
        var site = _e.At(10, 5);
        Assert.IsType<Obj_MapItem_Build>(site);
        // Read from the row's "10000002:1,6006:2": one chef as the role, and two of material 6006,
        // which is the capacity.
        Assert.Equal((ChefRole, EconomyFixture.Material, 2), (SiteOf(site).NeedRoleTypeId, SiteOf(site).NeedItemTypeId, SiteOf(site).Capacity));
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForBeAdd, EconomyFixture.State(site));
        Assert.True(site.IsShowBuildConditionPanel);

        _e.W.Drag(2, 2, 10, 5);
        Assert.Equal(1, SiteOf(site).AddedCount);
        Assert.Equal(1, EconomyFixture.Record(site).buildPointCount);
        Assert.DoesNotContain(_e.W.Layout(), t => t == (EconomyFixture.Material, 2, 2));

        // Three chef items merge into the chef, whom the site takes as its role.
        _e.W.Drag(2, 5, 5, 7);
        Assert.True(SiteOf(site).IsGotRole && SiteOf(site).IsRoleReady);
        Assert.True(EconomyFixture.Record(site).isGotRole);
        // The role is there but only one of two materials, so the site has to keep waiting.
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForBeAdd, EconomyFixture.State(site));

        // The second material meets the last condition, and the 1.5 seconds give the site time to
        // be replaced by its successor.
        _e.W.Drag(3, 8, 10, 5);
        _e.W.Host.StepSeconds(1.5f);
        // The successor is a new object, so the item is looked up again; the old reference is
        // dead, as checked below.
        var restaurant = _e.At(10, 5);
        Assert.Equal(EconomyFixture.Restaurant, restaurant.BaseData!.DataId);
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, EconomyFixture.State(restaurant));
        Assert.False(site);
        Assert.Equal([(EconomyFixture.Restaurant, 10, 5)], SavedLayout().Where(t => t.Id != A1).ToList());
        // The progress moves over with the change of id, so the restaurant does not ask for its
        // chef again.
        Assert.True(EconomyFixture.Record(restaurant).isGotRole);
        Assert.Equal(2, EconomyFixture.Record(restaurant).buildPointCount);

        _e.Restart();
        // With no items given, the world is loaded from what was saved, which proves that the
        // finished state survives a restart.
        _e.W.LoadWorld();
        restaurant = _e.At(10, 5);
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, EconomyFixture.State(restaurant));
        _e.Tap(10, 5);
        Assert.Equal([1], _e.StagePopups);
    }

    [Fact]
    public void TheRestaurantWithoutItsChefOpensNothingUntilTheChefComes()
    {
        // Placed directly instead of built from a site, so its record holds no chef yet and it
        // waits although it needs no material.
        _e.W.LoadWorld((EconomyFixture.Restaurant, 10, 5), (Chef, 5, 7), (Chef, 6, 7), (Chef, 2, 5));
        var restaurant = _e.At(10, 5);
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForBeAdd, EconomyFixture.State(restaurant));
        _e.Tap(10, 5);
        Assert.Empty(_e.StagePopups);
        // Completes the group of three chef items; the merged chef is taken by the restaurant
        // without being dragged there.
        _e.W.Drag(2, 5, 5, 7);
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, EconomyFixture.State(restaurant));
        _e.Tap(10, 5);
        Assert.Equal([1], _e.StagePopups);
    }

    [Fact]
    public void AFullSiteOrOneThatIsCompletingTakesNoMoreMaterial()
    {
        _e.W.LoadWorld((EconomyFixture.SiteKind, 10, 5), (EconomyFixture.Material, 2, 2), (EconomyFixture.Material, 3, 2), (EconomyFixture.Material, 4, 2));
        var site = SiteOf(_e.At(10, 5));
        // Both calls run without a host step in between, so the site is full but not yet replaced:
        // the moment when a third material has to be refused.
        Assert.True(site.AddMapItem(_e.At(2, 2)));
        Assert.True(site.AddMapItem(_e.At(3, 2)));
        Assert.True(site.IsCompleting);
        Assert.False(site.CanTakeMore);
        Assert.False(site.AddMapItem(_e.At(4, 2)));
        Assert.Equal(2, site.AddedCount);
    }

    [Fact]
    public void ASiteWithoutASuccessorStaysFullAndRefusesTheNextMaterialWhichStaysWhereItWas()
    {
        _e.W.LoadWorld((EconomyFixture.LoneSite, 10, 5), (EconomyFixture.LoneMaterial, 2, 2), (EconomyFixture.LoneMaterial, 3, 2));
        using var logs = Log.Capture();
        _e.W.Drag(2, 2, 10, 5);
        // Gives the replacement time to be tried; it looks for 6200 + 1 = 6201, finds no row and
        // logs an error instead of removing the site.
        _e.W.Host.StepSeconds(2);
        var site = _e.At(10, 5);
        Assert.Equal(EconomyFixture.LoneSite, site.BaseData!.DataId);
        Assert.Contains(logs.Errors, e => e.Contains("no map item 6201"));
        Assert.Equal(1, EconomyFixture.Record(site).buildPointCount);

        _e.W.Drag(3, 2, 10, 5);
        // A refused drag puts the material back in its cell, and the saved layout still matches
        // the live one, so nothing is lost or counted twice.
        Assert.Equal(EconomyFixture.LoneMaterial, _e.W.IdAt(3, 2));
        Assert.Equal(1, SiteOf(site).AddedCount);
        Assert.Equal(_e.W.Layout(), SavedLayout());
    }
}
