/*
 * Checks two small pieces of feedback UI: the progress bar of ItemInfoPanel and the popup that
 * reports a missing currency. The bar test builds its own objects and wires the panel's fields
 * before calling Awake by hand, while the popup test takes the popup from an opened device upgrade
 * panel and clicks its real buttons. Shop openings are read from the list that FeedbackFormBed
 * records.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameTable;

namespace Game.Tests.UI.Feedback;

public sealed class ShortagePopupTests : IDisposable
{
    private readonly FeedbackFormBed _bed = new("UI/Forms/DeviceUpgradePanel");

    public void Dispose() => _bed.Dispose();

    private static Transform Canvas => UIManager.Instance!.GetCanvasOf(Define_Layer.UICanvasGroup.PopGroup)!.Transform;

    [Fact]
    public void TheProgressFollowsItsNumbersAndBothZeroChangeNothing()
    {
        var go = new GameObject("target") { Layer = 5 };
        go.Transform.SetParent(Canvas, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 40);
        var bar = new GameObject("bar") { Layer = 5 };
        bar.Transform.SetParent(go.Transform, false);
        var rect = bar.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400, 40);
        var text = new GameObject("text").AddComponent<Text>();
        var panel = go.AddComponent<ItemInfoPanel>();
        panel.m_ProgressStickTr = rect;
        panel.m_ProgressText = text;
        panel.Awake();
        // The bar starts at 400 wide, so 3 of 4 gives 300. With 0 of 0 there is no fraction to
        // show, and both the text and the width keep their last values.
        panel.SetProgress(3, 4);
        Assert.Equal("3/4", text.Value);
        Assert.Equal(300, rect.Rect.Width, 1);
        panel.SetProgress(0, 0);
        Assert.Equal("3/4", text.Value);
        Assert.Equal(300, rect.Rect.Width, 1);
    }

    [Theory]
    [InlineData(71000001, "Not enough sun")]
    [InlineData(71000002, "Not enough gold")]
    [InlineData(71000003, "Not enough diamonds")]
    [InlineData(71000004, "Not enough energy")]
    public void TheShortagePopupNamesTheCurrencyAndLeadsToTheShop(int currency, string message)
    {
        _bed.F.Tables.Resource("GameConfig", new TableGameConfig { Id = 7, Value = "1" });
        // The message rows do not follow the order of the currency ids: sun uses row 46, gold 47,
        // diamonds 24 and energy 26. The expected texts are the second entry of each row.
        _bed.F.Tables.Resource("StrDictionary",
            new TableStrDictionary { Id = 24, Language = { "钻石不足", "Not enough diamonds" } },
            new TableStrDictionary { Id = 26, Language = { "体力不足", "Not enough energy" } },
            new TableStrDictionary { Id = 46, Language = { "阳光不足", "Not enough sun" } },
            new TableStrDictionary { Id = 47, Language = { "金币不足", "Not enough gold" } });
        var device = _bed.Open<GameModule.UIForm.DeviceUpgrade.DeviceUpgradePanel>(UIDefine.DeviceUpgrade);
        var popup = device.deviceInfoLayer!.lackPopup!;
        int Shops() => FeedbackFormBed.Openings.Count(o => o.Id == (int)UIDefine.ShopPanel);
        popup.Show(currency);
        _bed.F.Host.Step();
        Assert.Equal(message, popup.m_Message!.Value);
        _bed.F.Click(_bed.F.ScreenOf(popup.m_CloseButton!));
        Assert.False(popup.GameObject.ActiveSelf);
        // The step gives an opening that was merely queued time to be recorded; without it the
        // zero below could pass too early. The OK path steps in the same way before it expects one
        // opening.
        _bed.F.Host.Step();
        Assert.Equal(0, Shops());
        popup.Show(currency);
        _bed.F.Click(_bed.F.ScreenOf(popup.m_OkButton!));
        Assert.False(popup.GameObject.ActiveSelf);
        _bed.F.Host.Step();
        Assert.Equal(1, Shops());
    }
}
