using Engine;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

/// <summary>
/// A map item is copied without its panels and effect templates, and a panel is copied in the first
/// time the item reaches for it: then it stands where the template has it, as it stood at init.
/// </summary>
public sealed class MapItemPanelsTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    // Every object below the root as a path, depth first in child order.
    private static List<string> Shape(Transform root)
    {
        var paths = new List<string>();
        void Walk(Transform t, string path)
        {
            foreach (var child in t)
            {
                var p = path + "/" + child.Name;
                paths.Add(p);
                Walk(child, p);
            }
        }
        Walk(root, "");
        return paths;
    }

    [Fact]
    public void Panels_are_copied_in_on_first_use_to_the_template_s_place_and_state()
    {
        _w.LoadWorld((A4, 4, 4));
        var item = _w.At(4, 4)!;
        var template = MainWorldMapItemManager.MapItemTemplate!;
        Assert.Equal(["/ItemRoot", "/ItemRoot/MapItemObj", "/ItemRoot/ItemFrontEx", "/Effect"], Shape(item.Transform));

        // Hiding a panel or asking after it does not copy it.
        item.HideOperatorPanel();
        item.HideCountdown();
        item.IsUseConditionPanel = true;
        item.IsShowBuildConditionPanel = false;
        Assert.False(item.IsOperatorPanelShow || item.IsShowBuildConditionPanel);
        Assert.Equal(4, Shape(item.Transform).Count);

        Behaviour?[] panels = [item.MapItemCountdownPanel, item.MapItemBuildConditionPanel, item.MapItemProduceTimesPanel, item.MapItemOperatorPanel, item.MapItemProductPanel];
        Assert.All(panels, p => Assert.Same(item, p!.GetComponentInParent<Obj_MapItem>()));
        Assert.Same(panels[3], item.MapItemOperatorPanel);
        Assert.Single(item.GetComponentsInChildren<Obj_MapItem_OperatorPanel>(true));
        // The template's shape, but for the effect templates, which the item's effects copy from the template.
        var expected = Shape(template.Transform).Where(p => !p.StartsWith("/Effect/", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected, Shape(item.Transform));
        Assert.All(panels, p => Assert.All(p!.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.Equal("MW_FlyObj", r.SortingLayerName)));
        Assert.False(item.MapItemCountdownPanel!.Transform.Find("root")!.GameObject.ActiveSelf);
        Assert.False(item.MapItemBuildConditionPanel!.GameObject.ActiveSelf);

        // The panels work as found ones did: shown, counting, and hidden again.
        item.ShowCountdown(65);
        Assert.True(item.MapItemCountdownPanel.Transform.Find("root")!.GameObject.ActiveInHierarchy);
        item.IsShowBuildConditionPanel = true;
        Assert.True(item.IsShowBuildConditionPanel);
        item.HideCountdown();
        Assert.False(item.MapItemCountdownPanel.Transform.Find("root")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_item_plays_its_effects_from_the_template_s_and_leaves_the_template_as_it_was()
    {
        _w.LoadWorld((A4, 4, 4));
        var item = _w.At(4, 4)!;
        var before = Shape(MainWorldMapItemManager.MapItemTemplate!.Transform);
        item.PlayMergingEffect();
        item.PlayerBuildLightEffect();
        _w.Host.Step();
        var effects = item.mapItemEffect!.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(2, effects.Length);
        Assert.All(effects, e => Assert.True(e.GameObject.ActiveInHierarchy));
        Assert.True(effects[0].IsPlaying);
        Assert.Equal(before, Shape(MainWorldMapItemManager.MapItemTemplate!.Transform));
        Assert.All(MainWorldMapItemManager.MapItemTemplate!.Transform.Find("Effect")!, t => Assert.False(t.GameObject.ActiveSelf));
    }
    // A producer's bubble and bar, shown and hidden through the panel itself.
    public static TheoryData<string> ShrinkingPanels => new() { "product", "produce times" };

    private static (Action Show, Action Hide, Func<bool> IsShow, Func<Transform?> Root) PanelOf(Obj_MapItem item, string which)
    {
        if (which == "product")
        {
            var p = item.MapItemProductPanel!;
            return (() => p.Show(item), p.Hide, () => p.IsShow, () => p.Transform.Find("root"));
        }
        var t = item.MapItemProduceTimesPanel!;
        return (t.Show, t.Hide, () => t.IsShow, () => t.root);
    }

    [Theory]
    [MemberData(nameof(ShrinkingPanels))]
    public void A_panel_s_show_leaves_alone_the_shrink_another_panel_took_after_its_own_ended(string which)
    {
        _w.LoadWorld((A4, 4, 4), (A4, 6, 6));
        var a = PanelOf(_w.At(4, 4)!, which);
        var b = PanelOf(_w.At(6, 6)!, which);
        a.Show();
        b.Show();
        _w.Host.StepFrames(30);

        // The first panel's shrink plays to its end, and the second's may be the very tween it had; a
        // shrink cut short by a show is as much behind its panel.
        a.Hide();
        _w.Host.StepFrames(30);
        b.Hide();
        _w.Host.StepFrames(3);
        b.Show();
        _w.Host.StepFrames(2);
        b.Hide();
        _w.Host.StepFrames(1);
        a.Show();
        _w.Host.StepFrames(30);

        Assert.False(b.IsShow());
        Assert.Equal(System.Numerics.Vector3.Zero, b.Root()!.LocalScale);
        Assert.True(a.IsShow());
        Assert.Equal(System.Numerics.Vector3.One, a.Root()!.LocalScale);
    }
}
