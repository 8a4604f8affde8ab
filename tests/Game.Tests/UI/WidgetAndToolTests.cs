/*
 * Drives the UI helpers and widgets on a headless engine whose UI manager is already started, then
 * reads back the state they leave. Most tests build bare images with Panel, wire a helper or
 * component to them, and move the pointer or the clock through the fixture's host. Nothing
 * advances between steps, so a test can look at the state both before and after a frame. Assets
 * requested by path are answered in a later step, which is why several tests assert a hidden image
 * first and a visible one after Step. The table and text tests write their own rows through the
 * fixture before calling the code that reads them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameTable;
using Kvb.Ui;

namespace Game.Tests.UI;

public sealed class WidgetAndToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, theory rows included, so each case gets its own
    /// host, tables and canvases, and Dispose takes them down again.
    /// </summary>
    private readonly UiTestFixture _f = new();
    public void Dispose() => _f.Dispose();

    private Transform Pop => _f.Manager.GetCanvasOf(Define_Layer.UICanvasGroup.PopGroup)!.Transform;

    /// <summary>
    /// Without a parent the panel hangs directly under the pop canvas. No position is set, so
    /// panels made one after another share the same spot and overlap; the pass-through test depends
    /// on that.
    /// </summary>
    private RectTransform Panel(string name, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = 5 };
        go.Transform.SetParent(parent ?? Pop, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Fractions round up before formatting: 59.2 becomes 60 and shows 01:00, and 3599.5 becomes
    /// 3600, which brings in the hour field. Negative time shows as zero. Passing true keeps the
    /// hour field even when it is zero, so 61 gives 00:01:01. Hours are not wrapped into days:
    /// 360000 / 3600 gives 100.
    /// </summary>
    [Theory]
    [InlineData(59.2f, false, "01:00")]
    [InlineData(3599.5f, false, "01:00:00")]
    [InlineData(-5f, false, "00:00")]
    [InlineData(61f, true, "00:01:01")]
    [InlineData(360000f, false, "100:00:00")]
    [InlineData(3725f, true, "01:02:05")]
    [InlineData(600f, false, "10:00")]
    public void ClockTexts(float seconds, bool ignoreZeroHour, string expected)
        => Assert.Equal(expected, ToolsForUI.SecondsToTimeFormat(seconds, ignoreZeroHour));

    /// <summary>
    /// Only sideways travel cancels a click: 31 across drops it, while 5 across with 500 along the
    /// other axis still counts. The rows place the limit somewhere between 5 and 31.
    /// </summary>
    [Theory]
    [InlineData(31, 200, 0)]
    [InlineData(5, 500, 1)]
    public void ClicksThatMovedSidewaysAreDropped(float dx, float dy, int expected)
    {
        var target = Panel("target", new Vector2(1800, 1000));
        int clicks = 0;
        ToolsForUI.AddClickEvent(target.GameObject, _ => clicks++);
        _f.Host.Step();
        // Starting 250 off the panel's point puts the 500 move at 250 on the other side. The panel
        // is 1000 high, so the release still lands on it and only the sideways distance decides
        // the result.
        var at = _f.ScreenOf(target) - new Vector2(0, 250);
        _f.Host.Input.MousePosition = at;
        _f.Host.Step();
        _f.Host.Input.Press();
        _f.Host.Step();
        // The move happens while the button is held and gets a frame of its own, so the release
        // comes from a pointer that is already displaced.
        _f.Host.Input.MousePosition = at + new Vector2(dx, dy);
        _f.Host.Step();
        _f.Host.Input.Release();
        _f.Host.Step();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void TheListenerRegistryKeepsOneListenerPerTypeAndIgnoresUnsupportedKinds()
    {
        var go = Panel("p", new Vector2(100, 100)).GameObject;
        var hits = new List<string>();
        ToolsForUI.AddClickEvent(go, _ => hits.Add("first"));
        // Adding a second click handler replaces the first instead of joining it: one listener
        // component exists afterwards, and raising the event runs "second" alone.
        ToolsForUI.AddClickEvent(go, _ => hits.Add("second"));
        var listener = EventTriggerListener.Get(go);
        Assert.Single(go.GetComponents<DoPointClickListener>());
        Assert.True(listener.RaiseEvent(EUIEvent.E_Click));
        Assert.Equal(new[] { "second" }, hits);

        listener.AddEvent(EUIEvent.E_Press, (EventTriggerListener.VoidDelegate)(_ => { }));
        // RemEvent leaves the press entry registered, as the next assertion pins down; ClearEvent
        // is what empties the list further on. A drag handler, by contrast, is not registered at
        // all, and a null object makes AddClickEvent return false instead of throwing.
        listener.RemEvent(EUIEvent.E_Press);
        Assert.True(listener.HasEvent(EUIEvent.E_Press));
        listener.AddEvent(EUIEvent.E_Drag, (EventTriggerListener.VoidDelegate)(_ => { }));
        Assert.False(listener.HasEvent(EUIEvent.E_Drag));
        Assert.False(ToolsForUI.AddClickEvent(null, _ => { }));
        listener.ClearEvent();
        Assert.Empty(listener.m_RawListenerList);
    }

    [Fact]
    public void APassThroughClickReachesEveryObjectUnderThePointerOnce()
    {
        // Sizes shrink from 400 to 200 around one point, so a click at the top panel's point lies
        // inside all three.
        var bottom = Panel("bottom", new Vector2(400, 400));
        var middle = Panel("middle", new Vector2(300, 300));
        var top = Panel("top", new Vector2(200, 200));
        var log = new List<string>();
        ToolsForUI.AddClickEvent(bottom.GameObject, _ => log.Add("bottom"));
        ToolsForUI.AddClickEvent(middle.GameObject, _ => log.Add("middle"));
        ToolsForUI.AddUIEvent(top.GameObject, _ => log.Add("top"), EUIEvent.E_PenetrateClick);
        _f.Host.Step();
        _f.Click(_f.ScreenOf(top));
        // Comparing the whole list checks order as well as count: the objects underneath are
        // served before the pass-through handler itself, from the bottom up, and none is called
        // twice.
        Assert.Equal(new[] { "bottom", "middle", "top" }, log);
    }

    [Fact]
    public void WorldTouchHandlersAreAddedAndRemoved()
    {
        var go = new GameObject("item");
        int touches = 0;
        // Kept in a variable because removal has to be given an equal delegate; a second lambda
        // written out at the remove call would not match the one that was added.
        Action<GameObject> handler = _ => touches++;
        ToolsForUI.AddWorldUITouchable(go, handler);
        WorldTouchableObj.Get(go).OnSolidPressed();
        ToolsForUI.RemoveWorldUITouchable(go, handler);
        WorldTouchableObj.Get(go).OnSolidPressed();
        Assert.Equal(1, touches);
    }

    /// <summary>
    /// With three children over 90 degrees, centring divides by 3 + 1, giving steps of 22.5 with a
    /// gap at both ends; otherwise the division is by 3 - 1, giving steps of 45 that touch both
    /// edges. The clockwise flag sets the sign: true gives positive angles, so the middle child
    /// sits at about (141.42, 141.42), and false mirrors Y.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { 22.5f, 45f, 67.5f })]
    [InlineData(false, true, new[] { 0f, 45f, 90f })]
    [InlineData(true, false, new[] { -22.5f, -45f, -67.5f })]
    [InlineData(false, false, new[] { 0f, -45f, -90f })]
    public void TheArcLayoutSpreadsChildrenOverTheSector(bool centre, bool clockwise, float[] degrees)
    {
        var host = Panel("arc", new Vector2(10, 10));
        var arc = host.GameObject.AddComponent<SectorLayeroutGroup>();
        arc.radius = 200;
        arc.sectorAngle = 90;
        arc.sectorAlignCenter = centre;
        arc.sectorClockwise = clockwise;
        var kids = Enumerable.Range(0, 3).Select(i => Panel("k" + i, new Vector2(10, 10), host.Transform)).ToList();
        _f.Host.Step();
        for (int i = 0; i < 3; i++)
        {
            float a = degrees[i] * MathF.PI / 180;
            Assert.Equal(200 * MathF.Cos(a), kids[i].Transform.LocalPosition.X, 2);
            Assert.Equal(200 * MathF.Sin(a), kids[i].Transform.LocalPosition.Y, 2);
        }
        Assert.Equal(200f, arc.MinWidth);
    }

    [Fact]
    public void TwoNoticesGetTwoPanelsAndALaterOneReusesAReturnedPanel()
    {
        UIManager.ShowUI(UIDefine.Tips, "one");
        // The form's asset arrives during this step. The second notice then comes while the first
        // panel is still showing, so it needs a panel of its own.
        _f.Host.Step();
        UIManager.ShowUI(UIDefine.Tips, "two");
        _f.Host.Step();
        var tips = _f.Manager.UICache[999].GetComponent<UITips>()!;
        // The form keeps its sample panel among its children. The search includes inactive
        // objects, so the sample has to be filtered out or the counts would be one too high.
        var panels = tips.GetComponentsInChildren<UITipsPanel>(true).Where(p => p.GameObject != tips.m_UITipsPanelGo).ToList();
        Assert.Equal(2, panels.Count);
        Assert.Equal(new[] { "one", "two" }, panels.Select(p => p.TipsText!.Value));
        Assert.All(panels, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.False(tips.m_UITipsPanelGo!.ActiveSelf);
        _f.Host.StepSeconds(2);
        Assert.All(panels, p => Assert.False(p.GameObject.ActiveSelf));
        // The form is loaded by now, so the text appears without a step. Both panels were hidden
        // after two seconds, and the unchanged count of 2 proves that one of them was taken again.
        UIManager.ShowUI(UIDefine.Tips, "three");
        Assert.Equal(2, tips.GetComponentsInChildren<UITipsPanel>(true).Count(p => p.GameObject != tips.m_UITipsPanelGo));
        Assert.Contains(panels, p => p.TipsText!.Value == "three" && p.GameObject.ActiveSelf);

        using var log = Log.Capture();
        UIManager.ShowUI(UIDefine.Tips, 42);
        Assert.True(log.Contains("UITips: the parameter must be a text"));
    }

    [Fact]
    public void RewardBackingsFollowTheOrderTypeAndFailureRewardsShowTheirAmountFirst()
    {
        var root = Panel("reward", new Vector2(100, 100));
        var c = root.GameObject.AddComponent<RewardItemControl>();
        c.m_RewardItemImage = Panel("icon", Vector2.One, root.Transform).GetComponent<Image>();
        c.m_Rewardback = Panel("back", Vector2.One, root.Transform).GetComponent<Image>();
        c.m_Rewardspecialback = Panel("special", Vector2.One, root.Transform).GetComponent<Image>();
        c.m_NoRewardback = Panel("none", Vector2.One, root.Transform).GetComponent<Image>();
        c.m_NoRewardspecialback = Panel("noneSpecial", Vector2.One, root.Transform).GetComponent<Image>();
        bool[] Shown() => new[] { c.m_RewardItemImage, c.m_Rewardback, c.m_Rewardspecialback, c.m_NoRewardback, c.m_NoRewardspecialback }
            .Select(i => i!.GameObject.ActiveSelf).ToArray();
        // Id -1 stands for no reward here: the icon and both reward backings stay off, and type 2
        // picks the special one of the two remaining backings.
        c.RewardMessage(-1, 2);
        Assert.Equal(new[] { false, false, false, false, true }, Shown());
        var tex = new Texture2D(2, 2);
        // The loader looks the sprite up when the request is made, not when it answers, so it must
        // be registered before RewardMessage asks for it.
        _f.Assets.Shared["Art/food/egg"] = Sprite.Create(tex, "egg");
        _f.Tables.Resource("MapItemConfig", new TableMapItemConfig { Id = 5, CapsuleIcon = "Art/food/egg" });
        c.RewardMessage(5, 3);
        // The icon stays hidden until its sprite is delivered in the next step, so no image is on
        // in between.
        Assert.Equal(new[] { false, false, false, false, false }, Shown());
        _f.Host.Step();
        Assert.True(c.m_RewardItemImage!.GameObject.ActiveSelf);
        Assert.Equal("egg", c.m_RewardItemImage.Sprite!.Name);
        Assert.Equal((5, "Art/food/egg"), (c.Id, c.AssetPath));

        var fail = root.GameObject.AddComponent<CurrencyFailureControl>();
        fail.Icon = c.m_Rewardback;
        fail.text = new GameObject("t").AddComponent<Text>();
        fail.ShowFailRewardMessage("Art/food/egg", 5);
        // The amount is written at once, while the icon has to wait for its sprite.
        Assert.Equal("+5", fail.text.Value);
        Assert.False(fail.Icon!.GameObject.ActiveSelf);
        _f.Host.Step();
        Assert.True(fail.Icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void TapEffectsAreRecycledAfterTheirLifeTime()
    {
        var container = Panel("fx", new Vector2(1920, 1080));
        var sample = Panel("sample", new Vector2(10, 10), container.Transform).GameObject;
        var holder = new GameObject("touch");
        // The holder is inactive while the fields are filled, so the component becomes active with
        // its sample, container and camera already in place.
        holder.SetActive(false);
        var touch = holder.AddComponent<TouchEffect>();
        touch.fxSample = sample;
        touch.fxContainer = container;
        touch.fxRenderCamera = UIManager.UICamera;
        touch.fxLifeTime = 0.5f;
        holder.SetActive(true);
        _f.Host.Input.MousePosition = new Vector2(100, 100);
        _f.Host.Input.Press();
        _f.Host.Step();
        Assert.Single(touch.activatedFXList);
        float started = touch.activatedFXList[0].StartTime;
        _f.Host.StepUntil(() => touch.activatedFXList.Count == 0, 100);
        Assert.True(Time.TimeSinceStart - started > 0.5f);
        // An effect goes in the first frame in which its age exceeds 0.5, so it may overstay by up
        // to one frame of 1/60; the further half frame absorbs float error.
        Assert.True(Time.TimeSinceStart - started < 0.5f + 1.5f / 60);
        Assert.Single(touch.pool);
    }

    [Fact]
    public void TheFrameTimeOverlayShowsMillisecondsAndFramesPerSecond()
    {
        var fps = new GameObject().AddComponent<FPSDisplay>();
        fps.deltaTime = 0.016f;
        // 0.016 s is 16.0 ms, and 1 / 0.016 is 62.5, which the label rounds up to 63.
        Assert.Equal("16.0 ms (63 fps)", fps.Label);
    }

    [Fact]
    public void ToolHelpersFollowTheirEdgeCases()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // The helper compares with the state in the hierarchy. Under an inactive parent the child
        // already counts as off, so switching it off changes nothing and its own flag stays true;
        // switching it on does set the flag.
        Tool_Obj.SetActive(child, false);
        Assert.True(child.ActiveSelf);
        child.SetActive(false);
        Tool_Obj.SetActive(child, true);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        var target = new List<int> { 9 };
        Tool_List.SimpleCopy(new List<int> { 1, 2 }, target, 5);
        Tool_List.SimpleCopy(new List<int> { 1, 2 }, 2, target, 5);
        // Copying appends behind the 9 already there. The two calls together add 1 and 2 just
        // once, and a count of 5 beyond the source's length raises nothing.
        Assert.Equal(new[] { 9, 1, 2 }, target);
        // Crossed bounds, 5 and 3, return 5 and do not throw as Math.Clamp would.
        Assert.Equal(5, GameMathUtil.RangeLimit(5, 5, 3));
        var reader = FloatArrayReader.Create(new[] { 2.5f });
        // Reading past the end yields -1 each time and does not throw.
        Assert.Equal(new[] { 2.5f, -1f, -1f }, new[] { reader.NextFloat(), reader.NextFloat(), reader.NextFloat() });
        // Replaces chance with a counted cycle, so 101 draws give exact totals: 100 hits for 1, 50
        // for 0.5 and none for 0.
        RandomSource.Use(new EveryOutcome());
        Assert.Equal(100, Enumerable.Range(0, 101).Count(_ => GameMathUtil.IsHit(1f)));
        Assert.Equal(50, Enumerable.Range(0, 101).Count(_ => GameMathUtil.IsHit(0.5f)));
        Assert.Equal(0, Enumerable.Range(0, 101).Count(_ => GameMathUtil.IsHit(0f)));
        int[]? arr = null;
        Tool_Array.ArrayAdd(ref arr, 4);
        Assert.Equal(new[] { 4 }, arr);
        // One element that cannot be parsed fails the whole conversion, and the output is null,
        // not a partial array.
        Assert.False(Tool_Array.ConverterStrArrayTo<int>(new[] { "1", "x" }, int.TryParse, out var parsed));
        Assert.Null(parsed);
    }

    /// <summary>Draws every outcome of the range in turn.</summary>
    private sealed class EveryOutcome : IRandom
    {
        /// <summary>
        /// Runs on across calls and is never reset. The remainder is taken before the minimum is
        /// added, so Next(3, 5) on a new instance gives 3, 4, 3.
        /// </summary>
        private int _n;
        public int Next(int minInclusive, int maxExclusive) => minInclusive + _n++ % (maxExclusive - minInclusive);
        public double NextDouble() => 0;
    }

    [Fact]
    public void DictionaryTextsAndFontsFollowTheLanguageRowAndRefuseBadIndexes()
    {
        // Row 7 holds the index of the language, so 1 selects the second text. Row 35 lists fonts
        // in the same order with empty entries skipped: "3001,,3002" counts as two, and index 1
        // gives 3002.
        _f.Tables.Resource("GameConfig", new TableGameConfig { Id = 7, Value = "1" }, new TableGameConfig { Id = 35, Value = "3001,,3002" });
        _f.Tables.Resource("StrDictionary", new TableStrDictionary { Id = 10, Language = { "中文", "English" } });
        TableManager.InitTable();
        Assert.Equal("English", Tool_StrDic.GetStr(10));
        Assert.Equal("", Tool_StrDic.GetStr(11));
        Assert.Equal(3002, Tool_StrDic.GetFontResID());
        // A table's display text names a string row; a text that names none stands as written.
        Assert.Equal(["English", "Lunch rush", "11", "0", "", "+10", " 10", "-10"],
            new[] { "10", "Lunch rush", "11", "0", "", "+10", " 10", "-10" }.Select(Tool_StrDic.GetText));

        // Index 4 lies beyond the two texts, and the rows written here include no font list. The
        // lookups fall back to an empty text and -1, and log a single error between them.
        _f.Tables.Resource("GameConfig", new TableGameConfig { Id = 7, Value = "4" });
        TableManager.InitTable();
        using var log = Log.Capture();
        Assert.Equal("", Tool_StrDic.GetStr(10));
        Assert.Equal(-1, Tool_StrDic.GetFontResID());
        Assert.Single(log.Errors);
    }

    [Fact]
    public void APulsePausedAndPlayedAgainStartsFromScaleOne()
    {
        var button = Panel("pulse", new Vector2(10, 10)).GameObject.AddComponent<Button>();
        GameTools.PlimoSequenceTool.Instance.Play(button);
        _f.Host.StepSeconds(0.3f);
        Assert.True(button.Transform.LocalScale.X > 1.01f);
        GameTools.PlimoSequenceTool.Instance.Pause(button);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // Time runs on after the pause to show that the pulse has really stopped, not merely been
        // set back to one for a moment.
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        GameTools.PlimoSequenceTool.Instance.Play(button);
        _f.Host.Step();
        // Before the pause the scale had passed 1.01, so a value this close to 1 after one frame
        // shows a restart, not a resumed pulse.
        Assert.InRange(button.Transform.LocalScale.X, 1f, 1.005f);
    }
}
