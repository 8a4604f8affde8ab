/*
 * Runs the UI manager against two pop-up probe forms, A with id 30 and B with id 32, and against a
 * sprite handed out by the fixture's loader. The tests read the stack, the hook journal and the
 * request count after each group of calls. A first load needs a host step before its result is
 * there, while a cached form or sprite is served within the call.
 */
using Engine;
using Engine.UI;
using GameTable;

namespace Game.Tests.UI;

/// <summary>The UI manager's smaller services: closing by id, going back to the form closed last, and images by path.</summary>
[Collection("Global")]
public sealed class UIManagerHelperTests : IDisposable
{
    private readonly UiTestFixture _f = new((30, "UI/A"), (32, "UI/B"));

    public UIManagerHelperTests()
    {
        _f.AddProbe("UI/A", Define_Layer.UICanvasGroup.PopGroup);
        _f.AddProbe("UI/B", Define_Layer.UICanvasGroup.PopGroup);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_form_under_another_closes_by_id_and_the_one_closed_last_comes_back()
    {
        UIManager.ShowUI(UIDefine.ShopPanel);
        UIManager.ShowUI(UIDefine.DeviceUpgrade);
        _f.Host.Step();
        Assert.Equal(30, UIManager.GetStackElement(30)?.id);
        Assert.Same(_f.Manager.UICache[32].GetComponent<ProbeForm>(), UIManager.GetUIController<ProbeForm>(UIDefine.DeviceUpgrade));
        // OrderForm was never opened, so there is no controller to hand back.
        Assert.Null(UIManager.GetUIController<ProbeForm>(UIDefine.OrderForm));

        ProbeForm.Journal.Clear();
        // A lies under B here. The journal shows that A alone is told: B gets no hook and keeps
        // its place.
        UIManager.ClosUIByID(UIDefine.ShopPanel);
        Assert.Null(UIManager.GetStackElement(30));
        Assert.Equal([32], _f.Manager.UIStack.Select(e => e.id));
        Assert.Equal(["A:active False"], ProbeForm.Journal);
        // Closing an id that is no longer stacked leaves the stack as it is.
        UIManager.ClosUIByID(UIDefine.ShopPanel);
        Assert.Single(_f.Manager.UIStack);

        UIManager.OnDealUILogic(UIDefine.ShopPanel, true);
        UIManager.CloseAllUI();
        Assert.Equal(30, _f.Manager.LastUIID);
        UIManager.ShowUI(UIDefine.DeviceUpgrade);
        ProbeForm.Journal.Clear();
        // LastUIID still names A after B was shown, so B is hidden first and A comes back from the
        // cache with a null param.
        UIManager.CloseAndShowLastUI();
        Assert.Equal(["B:active False", "A:param null", "A:active True"], ProbeForm.Journal);
        Assert.Equal([30], _f.Manager.UIStack.Select(e => e.id));
    }

    [Fact]
    public void Images_by_path_load_each_sprite_once_and_config_rows_name_them()
    {
        var sprite = Sprite.Create(new Texture2D(2, 2), "pan");
        _f.Assets.Shared["Art/test/pan"] = sprite;
        // The value is split at # and the kind counts from 1: kind 2 of row 50 is Art/test/pan,
        // and kind 3 has no piece.
        _f.Tables.Resource("GameConfig", new TableGameConfig { Id = 50, Value = "Art/test/none#Art/test/pan" }, new TableGameConfig { Id = 51, Value = "Art/test/pan" });
        var images = Enumerable.Range(0, 4).Select(i => new GameObject("image" + i).AddComponent<Image>()).ToArray();
        var before = _f.Assets.Requests;

        UIManager.SetImage(images[0], "Art/test/pan");
        // This is asked before the first load is answered, yet both images share that one request.
        UIManager.SetImage(images[1], "Art/test/pan");
        _f.Host.Step();
        Assert.All(images.Take(2), image => Assert.Same(sprite, image.Sprite));
        UIManager.SetQualityImageByType(images[2], 50, 2);
        UIManager.SetQualityImage(images[3], 51);
        Assert.Same(sprite, images[2].Sprite);
        Assert.Same(sprite, images[3].Sprite);
        Assert.Equal(before + 1, _f.Assets.Requests);
        Assert.Same(sprite, _f.Manager.m_AllSprit["Art/test/pan"]);

        using var log = Log.Capture();
        UIManager.SetQualityImageByType(images[2], 50, 3);
        Assert.Equal(["SetQualityImageByType: game config 50 has no picture of kind 3"], log.Errors);
        Assert.True(UIManager.AddToCanvas(images[0].GameObject, Define_Layer.UICanvasGroup.TipsGroup));
        Assert.Same(UIManager.GetCanvas(Define_Layer.UICanvasGroup.TipsGroup)!.Transform, images[0].Transform.Parent);
    }
}
