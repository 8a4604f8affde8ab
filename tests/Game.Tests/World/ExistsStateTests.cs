/*
 * Checks how map items move between their exists states and what depends on those states: opacity,
 * power cost, countdown, saved record, sprite and a place in the manager's tick list. Most tests
 * load a few items into a world through EconomyFixture, tap or drag on tiles, let time pass and
 * read the items back. Two tests work by reflection instead, comparing what state and function
 * types declare about ticking with what they override. OperatorPanelTests needs no world and wires
 * a panel by hand on a bare host. HeldLoads takes the asset loader's place so that a test chooses
 * the order in which loads are answered.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using GameDefine;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

public sealed class ExistsStateTests : IDisposable
{
    private readonly EconomyFixture _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// Projects a point 0.93 above the item to the screen, where the confirm button of its operator
    /// panel is hit. The panel must already be open, so the tests tap the item first.
    /// </summary>
    private Vector2 ConfirmOf(Obj_MapItem item) => _e.Screen(item.Transform.Position + new Vector3(0, 0.93f, 0));

    [Fact]
    public void ABuildWaitsDimmedIsPaidOnTheOperatorPanelRunsItsCountdownAndEndsAtFullOpacity()
    {
        _e.W.LoadWorld((EconomyFixture.BuildKind, 5, 5));
        var item = _e.At(5, 5);
        Assert.Equal(EMainWorldMapItemExistsState.E_WaitingBuild, EconomyFixture.State(item));
        Assert.Equal(0.5f, item.ItemOpacity);

        // Power 5 against a cost of 8 sets up the refusal: the cost is tinted, and confirming
        // changes neither the state nor the power.
        EconomyFixture.SetPower(5);
        _e.Tap(5, 5);
        var panel = item.MapItemOperatorPanel!;
        Assert.Equal(("02:00", "8"), (panel.ShownTime, panel.ShownCost));
        Assert.NotEqual(Color.White, panel.ShownCostColor);
        _e.TapAt(ConfirmOf(item));
        Assert.Equal(EMainWorldMapItemExistsState.E_WaitingBuild, EconomyFixture.State(item));
        Assert.Equal(5, EconomyFixture.Power);

        // The panel stays open after the refusal; with enough power the same button builds.
        Assert.True(panel.IsShow);
        EconomyFixture.SetPower(10);
        _e.TapAt(ConfirmOf(item));
        // 10 - 8 leaves 2, so the cost is taken once, on the accepted tap, and the refused one
        // took nothing.
        Assert.Equal(2, EconomyFixture.Power);
        Assert.Equal(EMainWorldMapItemExistsState.E_Building, EconomyFixture.State(item));
        // Building keeps the dimming of the waiting state; full opacity returns only with the
        // normal state.
        Assert.Equal(0.5f, item.ItemOpacity);
        Assert.Equal("02:00", item.MapItemCountdownPanel!.ShownText);

        // The panel showed 02:00, so 120 seconds use up the countdown exactly.
        _e.Advance(120);
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, EconomyFixture.State(item));
        Assert.Equal(1f, item.ItemOpacity);
        Assert.False(item.MapItemCountdownPanel.IsShow);
    }

    [Fact]
    public void OnlyItemsWithSomethingToDoAreTickedAndABuildJoinsTheTickWhileItCountsDown()
    {
        _e.W.LoadWorld((EconomyFixture.BuildKind, 5, 5), (A1, 2, 2), (A4, 3, 3));
        var site = _e.At(5, 5);
        // Newly loaded items tick until a tick finds them idle; a second of frames lets them all
        // drop out.
        _e.W.Host.StepSeconds(1);
        // Fetched once and read again after each phase, so the test relies on this being the
        // manager's live list and not a snapshot.
        var ticking = _e.W.Manager.TickingItems;
        Assert.Empty(ticking);

        EconomyFixture.SetPower(10);
        _e.Tap(5, 5);
        _e.TapAt(ConfirmOf(site));
        Assert.Equal(EMainWorldMapItemExistsState.E_Building, EconomyFixture.State(site));
        _e.W.Host.StepFrames(3);
        // Three frames are enough for an idle item to drop out, so what remains is the one item
        // whose countdown keeps it in.
        Assert.Equal([site], ticking);

        _e.Advance(120);
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, EconomyFixture.State(site));
        _e.W.Host.StepFrames(2);
        Assert.Empty(ticking);
        // Whoever reaches for an item's machine may give it work: it ticks until a tick finds it idle.
        _e.At(2, 2).GetStateMachine();
        Assert.Single(ticking);
        _e.W.Host.StepFrames(1);
        Assert.Empty(ticking);
    }

    [Fact]
    public void AnItemFoundIdleTicksAgainOnceItsMachineEntersAStateThatCounts()
    {
        _e.W.LoadWorld((A1, 2, 2), (A4, 3, 3));
        _e.W.Host.StepSeconds(1);
        Assert.Empty(_e.W.Manager.TickingItems);
        var item = _e.At(2, 2)!;

        // Woken with nothing changed, it leaves again; a cool-down entered afterwards must still be counted out.
        item.WantTick();
        _e.W.Host.StepFrames(2);
        // The data carries the length of the cool-down, 5 seconds, so advancing by 6 later on
        // takes the item past its end.
        item.GetExistsStateMachine()!.TryEnterState(EMainWorldMapItemExistsState.E_ProduceCD, new MapItemExistsState_Event { data = 5f });
        Assert.Equal(EMainWorldMapItemExistsState.E_ProduceCD, EconomyFixture.State(item));
        _e.W.Host.StepFrames(2);
        // The item is still listed after the same two frames in which an idle one would leave, and
        // it is the countdown that keeps it there.
        Assert.Equal([item], _e.W.Manager.TickingItems);
        _e.Advance(6);
        Assert.Equal(EMainWorldMapItemExistsState.E_PrepareForHavest, EconomyFixture.State(item));
    }

    // An item whose states say their update does nothing is left out of the tick: a state that gives its
    // update work but does not say so would never be updated. Every state's word is held against its code.
    [Fact]
    public void EveryMapItemStateSaysWhetherItsUpdateDoesAnythingAsItsCodeDoes()
    {
        // Non-public members are included so that a protected OnUpdate is found as well.
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // States are collected from the whole assembly, so a new state class is checked without
        // being listed here. Each needs a public parameterless constructor, since an instance is
        // created below to read its answer.
        var states = typeof(Obj_MapItem).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IMapItemStateUpdates).IsAssignableFrom(t)).ToList();
        // Two known states must turn up; otherwise a search that found nothing would leave the
        // list of mismatches empty and pass.
        Assert.Contains(typeof(MapItemState_Borning), states);
        Assert.Contains(typeof(MapItemExistsState_ProductCD), states);
        var wrong = new List<string>();
        foreach (var type in states)
        {
            // DeclaringType names the class whose override is in force, so an update inherited
            // from an intermediate class counts as work too. Single throws if a state has more
            // than one two-parameter Update.
            var update = type.GetMethods(Flags).Single(m => m.Name == "Update" && m.GetParameters().Length == 2).DeclaringType!;
            // Null for states that have no such method; those are judged by Update alone.
            var onUpdate = type.GetMethod("OnUpdate", Flags, [typeof(Obj_MapItemExistStateAdapter)])?.DeclaringType;
            // && binds tighter than ||, so work in either method is enough, and OnUpdate is looked
            // at only where it exists.
            bool own = !IsBase(update) || onUpdate != null && !IsBase(onUpdate);
            var said = ((IMapItemStateUpdates)Activator.CreateInstance(type)!).UpdatesInTick;
            if (said != own) wrong.Add($"{type.Name}: says {said}, its update {(own ? "works" : "does nothing")}");
        }
        Assert.Empty(wrong);

        // A state derives from a closed generic such as AbstractMapItemState<X>, which never
        // equals the open type. Both sides are therefore compared by their generic definition; a
        // non-generic declaring class is no base.
        static bool IsBase(Type declaring) => declaring.IsGenericType
            && declaring.GetGenericTypeDefinition() is var g && (g == typeof(AbstractMapItemState<>) || g == typeof(AbstractMapItemExistsState<>));
    }

    // An item whose functions may never tick is left out of the tick for them: a function that gives its
    // tick work, or says when it has work, but does not say it may tick would never be ticked.
    [Fact]
    public void EveryMapItemFunctionSaysWhetherItMayTickAsItsCodeDoes()
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var kinds = typeof(AbstractMapItemFunction).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(AbstractMapItemFunction).IsAssignableFrom(t)).ToList();
        Assert.Contains(typeof(MapItemFunction_Build), kinds);
        var wrong = new List<string>();
        foreach (var type in kinds)
        {
            // Overriding either Tick or HasTickWork counts as having tick work. Only the declaring
            // class is read, so no function has to be constructed.
            bool own = type.GetMethod(nameof(AbstractMapItemFunction.Tick), [typeof(TimeInfo)])!.DeclaringType != typeof(AbstractMapItemFunction)
                       || type.GetProperty(nameof(AbstractMapItemFunction.HasTickWork))!.GetMethod!.DeclaringType != typeof(AbstractMapItemFunction);
            // Only whether MayTick is overridden is checked, not the value it returns. The flags
            // are needed in case the property is not public.
            bool says = type.GetProperty("MayTick", Flags)!.GetMethod!.DeclaringType != typeof(AbstractMapItemFunction);
            if (says != own) wrong.Add($"{type.Name}: {(says ? "says it may tick" : "says nothing")}, its tick {(own ? "works" : "is the base's")}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void AnItemRemovedWhileWaitingForATickLeavesTheListAndALaterItemTakesItsPlace()
    {
        _e.W.LoadWorld((A1, 2, 2), (A4, 3, 3));
        _e.W.Host.StepSeconds(1);
        var ticking = _e.W.Manager.TickingItems;

        var gone = _e.At(2, 2)!;
        // Puts the item in the list without a frame passing, so the removal below meets it while
        // it is still waiting.
        gone.WantTick();
        Assert.True(_e.W.Manager.RemoveMapItemFromTileMap(gone, 0, false));
        // A new item joins the list on creation, before any frame has run.
        var first = _e.W.Manager.CreateAndAddMapItem(A1, new Vector3Int(7, 7))!;
        Assert.DoesNotContain(gone, ticking);
        Assert.Contains(first, ticking);
        _e.W.Host.StepSeconds(1);
        Assert.Empty(ticking);

        // The removed item wakes no more; the next item made may take its place, and each waits once.
        gone.WantTick();
        Assert.Empty(ticking);
        var second = _e.W.Manager.CreateAndAddMapItem(A1, new Vector3Int(8, 8))!;
        first.WantTick();
        second.WantTick();
        // The order is that of joining: creation put second in first, then first was woken. Waking
        // second again adds no duplicate.
        Assert.Equal([second, first], ticking);
        _e.W.Host.StepSeconds(1);
        Assert.Empty(ticking);
    }

    [Fact]
    public void EveryItemsAnimationFollowsTheTickScaleWhetherTheItemStoodIdleOrCameLater()
    {
        _e.W.LoadWorld((A1, 2, 2), (A4, 3, 3), (EconomyFixture.BuildKind, 5, 5));
        _e.W.Host.StepSeconds(1);
        Assert.Empty(_e.W.Manager.TickingItems);
        float SpeedOf(Obj_MapItem item) => ((Obj_Animation)item.C_Animation!).AnimatorCtrl!.AnimSpeed;

        // The world is ticked directly, not through the host, so that the test sets the time scale
        // itself. The tick list is empty at this point, yet the change of scale must still reach
        // each item's animation.
        _e.W.World.LogicTick(new TimeInfo(0.5f, 1f / 60));
        Assert.All(_e.W.Manager.TotalMapItem, item => Assert.Equal(0.5f, SpeedOf(item)));

        // An item that joins ticks at the scale of the tick it first meets; an item woken at the same scale keeps it.
        var later = _e.W.Manager.CreateAndAddMapItem(A1, new Vector3Int(7, 7));
        _e.At(2, 2)!.WantTick();
        _e.W.World.LogicTick(new TimeInfo(0.5f, 1f / 60));
        Assert.Equal(0.5f, SpeedOf(later!));
        Assert.Equal(0.5f, SpeedOf(_e.At(2, 2)!));

        // Back at a scale the items stood idle at before, what they were then tells nothing: each ticks again.
        foreach (var scale in new[] { 2f, 0.5f })
        {
            _e.W.World.LogicTick(new TimeInfo(scale, 1f / 60));
            Assert.All(_e.W.Manager.TotalMapItem, item => Assert.Equal(scale, SpeedOf(item)));
        }
    }

    [Fact]
    public void OpacityFollowsTheStatesThatDimTheItemInWhateverOrderTheyComeAndGo()
    {
        _e.W.LoadWorld((EconomyFixture.BuildKind, 5, 5), (A1, 7, 5));
        var item = _e.At(5, 5);
        item.DimmedBySleep = true;
        // The dimming factors multiply: 0.5 for the waiting build times 0.5 for sleep gives 0.25.
        // Lifting one must bring back 0.5, not full opacity.
        Assert.Equal(0.25f, item.ItemOpacity);
        item.DimmedBySleep = false;
        Assert.Equal(0.5f, item.ItemOpacity);

        // Entering the normal state twice over a full-opacity item keeps it at full opacity.
        var plain = _e.At(7, 5);
        plain.GetExistsStateMachine()!.TryEnterState(EMainWorldMapItemExistsState.E_PrepareForBeAdd, null);
        plain.GetExistsStateMachine()!.TryEnterState(EMainWorldMapItemExistsState.E_Normal, null);
        // Switching sleep on and off works the opacity out again, so a dimming factor left over
        // from the state changes would show as a value below 1.
        plain.DimmedBySleep = true;
        plain.DimmedBySleep = false;
        Assert.Equal(1f, plain.ItemOpacity);
    }

    [Fact]
    public void ASaveDuringADragOverASiteKeepsTheStateTheDragStandsIn()
    {
        _e.W.LoadWorld((EconomyFixture.SiteKind, 10, 5), (EconomyFixture.Material, 2, 2));
        var material = _e.At(2, 2);
        var input = _e.W.Host.Input;
        input.MousePosition = _e.W.ScreenOf(2, 2);
        input.Press();
        _e.W.Host.Step();
        for (var i = 1; i <= 6; i++)
        {
            // The pointer travels in sixths with a frame for each, so the game sees a continuous
            // drag; at i = 6 it stands exactly on the site.
            input.MousePosition = Vector2.Lerp(_e.W.ScreenOf(2, 2), _e.W.ScreenOf(10, 5), i / 6f);
            _e.W.Host.Step();
        }
        Assert.Equal(EMainWorldMapItemExistsState.E_ReadyForAddTo, EconomyFixture.State(material));
        material.SaveLocalizeData();
        // The live state exists only while the drag hovers over the site, so the record holds the
        // normal state in its place.
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, EconomyFixture.Record(material).currentExistsState);
        // Lets the drag finish and settle before the fixture is disposed.
        input.Release();
        _e.W.Host.StepSeconds(2);
    }

    [Fact]
    public void TheLastSpriteAskedForWinsWhateverOrderTheLoadsAnswerIn()
    {
        _e.W.LoadWorld((A1, 5, 5));
        var item = _e.At(5, 5);
        var loads = new HeldLoads();
        // Swapped in after the world has loaded, so the items' own loads have gone to the earlier
        // loader and the two requests below are what is held.
        BundleAssets.Loader = loads;
        var pending = loads.Pending;
        MapItemSpriteLoader.LoadAndSetMapItemSprite(item, "cool-down");
        MapItemSpriteLoader.LoadAndSetMapItemSprite(item, "ready");
        var texture = new Texture2D(2, 2, new byte[16]);
        var ready = new Sprite(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 128, default, "ready");
        var coolDown = new Sprite(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 128, default, "cool-down");
        // The later request is answered first, and the answer to the earlier one comes last. If
        // each answer were simply applied, the outdated cool-down sprite would end up on the item.
        pending["ready"](ready);
        pending["cool-down"](coolDown);
        Assert.Same(ready, item.ItemObjSprite);
    }

    [Fact]
    public void ADragThatEndsBackOnTheRestaurantOpensNothingATapOpensItsCanteen()
    {
        _e.W.LoadWorld((EconomyFixture.Restaurant, 10, 5));
        var site = _e.At(10, 5).GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd)!;
        // The site needs its role present and ready for the tap to open anything. Setting both
        // before the drag also means the empty popup list is due to the drag and not to a missing
        // role.
        site.OwnRoleId = ChefRole;
        site.IsRoleReady = true;
        // The drag starts and ends on the same tile, so its end point alone does not tell it from
        // a tap.
        _e.W.Drag(10, 5, 10, 5);
        Assert.Empty(_e.StagePopups);
        _e.Tap(10, 5);
        Assert.Equal([1], _e.StagePopups);
    }
}

public sealed class OperatorPanelTests : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost _host = Engine.Hosting.HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The child named root exists before the component is added, while the texts and labels are
    /// assigned after it, so nothing the panel does while being added can use them.
    /// </summary>
    private static (Obj_MapItem_OperatorPanel Panel, Text Time, Text Cost, GameObject Free, GameObject Group) Make()
    {
        var go = new GameObject("OperatorPanel");
        new GameObject("root").Transform.SetParent(go.Transform, false);
        var time = new GameObject("Time").AddComponent<Text>();
        var cost = new GameObject("Cost").AddComponent<Text>();
        var free = new GameObject("Free");
        var group = new GameObject("Group");
        var panel = go.AddComponent<Obj_MapItem_OperatorPanel>();
        panel.m_CountDownText = time;
        panel.physicalCountText = cost;
        panel.confirmButtonFreeText = free;
        panel.physicalContainer = group;
        return (panel, time, cost, free, group);
    }

    /// <summary>
    /// Partial seconds round up, so 59.2 shows as a full minute and 3599.5 as a full hour; negative
    /// time shows as zero, and whole seconds stay as they are.
    /// </summary>
    [Theory]
    [InlineData(59.2f, "01:00")]
    [InlineData(3599.5f, "01:00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(30f, "00:30")]
    public void SecondsShowRoundedUpInTheTimeFormat(float seconds, string shown)
    {
        var (panel, time, _, _, _) = Make();
        panel.Seconds = seconds;
        Assert.Equal(shown, time.Value);
    }

    [Fact]
    public void NoCostShowsTheFreeLabelAndACostAboveThePowerIsRed()
    {
        var (panel, _, cost, free, group) = Make();
        // Set explicitly because the colour depends on comparing the cost with this shared value.
        Data.User.Power = 5;
        // A cost of zero swaps the whole cost group for the free label; the next call must swap
        // them back.
        panel.SetPower(0);
        Assert.True(free.ActiveSelf);
        Assert.False(group.ActiveSelf);
        panel.SetPower(8);
        Assert.False(free.ActiveSelf);
        Assert.True(group.ActiveSelf);
        Assert.Equal("8", cost.Value);
        Assert.NotEqual(Color.White, cost.Color);
        // Exactly the available power is still affordable, so the limit is cost > power. The call
        // also shows that the tint left by 8 is taken off again.
        panel.SetPower(5);
        Assert.Equal(Color.White, cost.Color);
    }
}

/// <summary>An asset loader that holds each load until the test answers it.</summary>
internal sealed class HeldLoads : IBundleAssetLoader
{
    /// <summary>
    /// Keyed by asset path, so a second request for the same path replaces the first, whose
    /// callback can then no longer be answered.
    /// </summary>
    public readonly Dictionary<string, Action<Sprite?>> Pending = new();

    /// <summary>
    /// The wrapper hides T, which lets callbacks of different types share one dictionary. Nothing
    /// is called back until a test invokes the entry, and a caller whose T does not fit a sprite
    /// receives null.
    /// </summary>
    public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : EngineObject
        => Pending[assetPath] = sprite => callBack(sprite as T);
}
