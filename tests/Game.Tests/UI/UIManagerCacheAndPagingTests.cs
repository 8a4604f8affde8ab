/*
 * Checks how the UI manager keeps loaded forms in UICache and how the base group turns its pages.
 * xUnit builds a new instance of the class for each test, so each starts with a fresh fixture and
 * an empty journal. The first ShowUI or PreheatUI of a form only queues a load, and a test has to
 * step the host before the form exists. ProbeForm.Journal then tells which hooks ran and in what
 * order.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public sealed class UIManagerCacheAndPagingTests : IDisposable
{
    /// <summary>
    /// The fixture writes no UIPath row for 777, so a lookup of this id finds nothing.
    /// </summary>
    private const UIDefine NoRow = (UIDefine)777;
    private readonly UiTestFixture _f = new((30, "UI/A"));

    public UIManagerCacheAndPagingTests() => _f.AddProbe("UI/A", Define_Layer.UICanvasGroup.PopGroup);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_preheated_form_waits_hidden_off_the_stack_and_its_first_opening_needs_no_load()
    {
        Assert.False(UIManager.IsShow(UIDefine.ShopPanel));
        var before = _f.Assets.Requests;
        UIManager.PreheatUI(UIDefine.ShopPanel, "warm");
        UIManager.PreheatUI(UIDefine.ShopPanel, "again");
        _f.Host.Step();

        // The second preheat adds neither a request nor a param line: the form gets the argument
        // of the first call, "warm".
        Assert.Equal(before + 1, _f.Assets.Requests);
        Assert.Equal(new[] { "A:init", "A:register True", "A:param warm", "A:active False" }, ProbeForm.Journal);
        Assert.Empty(_f.Manager.UIStack);
        Assert.False(UIManager.IsShow(UIDefine.ShopPanel));

        var requests = _f.Assets.Requests;
        // No host step follows, so the form can only come from the cache.
        UIManager.ShowUI(UIDefine.ShopPanel, 3);
        Assert.Equal(requests, _f.Assets.Requests);
        Assert.True(UIManager.IsShow(UIDefine.ShopPanel));
        Assert.Single(_f.Manager.UIStack);
    }

    [Fact]
    public void An_opening_asked_while_the_preheat_loads_shows_the_one_copy()
    {
        UIManager.PreheatUI(UIDefine.ShopPanel);
        UIManager.ShowUI(UIDefine.ShopPanel, 5);
        _f.Host.Step();

        Assert.True(UIManager.IsShow(UIDefine.ShopPanel));
        Assert.Equal(1, ProbeForm.Journal.Count(e => e == "A:init"));
        // The waiting opening has the last word over the preheat, which alone would leave the form
        // hidden.
        Assert.Equal("A:active True", ProbeForm.Journal.Last());
    }

    [Fact]
    public void Ids_without_a_ui_path_row_are_logged_by_name_of_the_operation()
    {
        using var log = Log.Capture();

        Assert.False(UIManager.IsShow(NoRow));
        UIManager.PreheatUI(NoRow);

        Assert.Equal(new[] { "IsShow TableUIPath is null : 777", "PreheatUI TableUIPath is null : 777" }, log.Errors);
    }

    [Fact]
    public void ResetUI_closes_and_drops_every_form_but_the_loading_form_so_the_next_opening_loads_again()
    {
        UIManager.ShowUI(UIDefine.ShopPanel);
        _f.Host.Step();
        var first = _f.Manager.UICache[30];

        UIManager.ResetUI();
        _f.Host.Step();

        Assert.Empty(_f.Manager.UIStack);
        // A destroyed engine object converts to false, so the old form is gone and not merely
        // hidden.
        Assert.False(first);
        Assert.Equal(new[] { (int)UIDefine.LoadingForm }, _f.Manager.UICache.Keys.ToArray());
        UIManager.ShowUI(UIDefine.ShopPanel);
        _f.Host.Step();
        Assert.True(UIManager.IsShow(UIDefine.ShopPanel));
        Assert.NotSame(first, _f.Manager.UICache[30]);
    }

    [Fact]
    public void The_base_group_pages_turn_by_call_and_by_a_swipe_past_five_percent_of_the_page()
    {
        _f.Manager.CreateBaseGroup();
        var ctrl = _f.Manager.BaseGroupCtrl!;
        var rect = _f.Manager.BaseGroupObj!.GetComponent<RectTransform>()!;
        var width = ctrl.PageWidth;
        Assert.Equal(5, _f.Manager.BaseGroupPoints.Count);
        Assert.Equal(4 * width, _f.Manager.BaseGroupPoints[4].GetComponent<RectTransform>()!.AnchoredPosition.X);

        UIManager.BaseUIMoveToIndex(2);
        Assert.Equal(-2 * width, rect.AnchoredPosition.X);
        // A move of 9 stops at 4, the last index of the five pages.
        UIManager.BaseUIMove(9);
        Assert.Equal(4, ctrl.CurrentIndex);
        UIManager.SetBaseUICanMove(false);
        UIManager.BaseUIMove(-1);
        Assert.Equal(4, ctrl.CurrentIndex);
        UIManager.SetBaseUICanMove(true);
        UIManager.BaseUIMoveToIndex(1);

        // Screen pixels to page units: the page spans the screen width.
        float Pixels(float share) => share * width * Screen.Width / width;
        void Swipe(float dx)
        {
            var e = new PointerEventData { Delta = new Vector2(dx, 0) };
            ctrl.OnBeginDrag(e);
            ctrl.OnDrag(e);
            ctrl.OnEndDrag(e);
        }
        // On a screen 1000 pixels wide this drags 40 pixels to the left, 4 percent of the page:
        // too little to turn it, so the group goes back to -width.
        Swipe(-Pixels(0.04f));
        Assert.Equal(1, ctrl.CurrentIndex);
        Assert.Equal(-width, rect.AnchoredPosition.X);
        Swipe(-Pixels(0.06f));
        Assert.Equal(2, ctrl.CurrentIndex);
        Swipe(Pixels(0.06f));
        Assert.Equal(1, ctrl.CurrentIndex);
        UIManager.SetBaseUICanMove(false);
        // The lock holds for drags as well as calls: even half a page does not turn it.
        Swipe(-Pixels(0.5f));
        Assert.Equal(1, ctrl.CurrentIndex);
    }
}
