/*
 * Ties each shop page to its tab and its pictures, and lets the toggles drive everything. Awake
 * fills the two dictionaries and hooks the listeners; Init and SwitchOn merely switch a toggle on,
 * and OnPageValueChange then tells the panel and sets the pictures. ClearData undoes the selection
 * when the shop is done with it.
 */
using Engine;
using Engine.UI;
using GameData.Data;

/// <summary>The shop's five page tabs in one toggle group; a tab switched on shows its page and lights its own pictures.</summary>
public class PageLayer : Behaviour
{
    public Toggle? _videoPage, _energyPage, _sunPage, _specialsPage, _diamondPage;
    public List<Graphic> _videoGraphics = new(), _energyGraphics = new(), _sunGraphics = new(), _specialsGraphics = new(), _diamondGraphics = new();
    public ToggleGroup? _toggleGroup;
    public ShopPanel? _panel;

    [NotCopied] public readonly Dictionary<ShopPageEnum, Toggle> _page2ToggleDic = new();
    [NotCopied] public readonly Dictionary<ShopPageEnum, List<Graphic>> _page2GraphicDic = new();

    public override void Awake()
    {
        // A filled dictionary means the listeners are already hooked; adding them again would
        // switch the page twice per tap.
        if (_page2ToggleDic.Count > 0) return;
        Add(ShopPageEnum.Video, _videoPage, _videoGraphics);
        Add(ShopPageEnum.Energy, _energyPage, _energyGraphics);
        Add(ShopPageEnum.Sun, _sunPage, _sunGraphics);
        Add(ShopPageEnum.Specials, _specialsPage, _specialsGraphics);
        Add(ShopPageEnum.Diamond, _diamondPage, _diamondGraphics);
    }

    private void Add(ShopPageEnum page, Toggle? toggle, List<Graphic> graphics)
    {
        // Recorded even without a toggle, so that the pictures of a missing tab are still hidden
        // when another page is chosen.
        _page2GraphicDic[page] = graphics;
        if (toggle == null) return;
        _page2ToggleDic[page] = toggle;
        toggle.Group = _toggleGroup;
        toggle.OnValueChanged.AddListener(isOn => OnPageValueChange(page, isOn));
    }

    public void Init(ShopPanel panel, ShopPanelData data)
    {
        // The panel must be set before a toggle is switched on, because the listener passes the
        // page to it.
        _panel = panel;
        if (_toggleGroup != null) _toggleGroup.AllowSwitchOff = false;
        // Define stands for no particular page and opens Video.
        var page = data.showPage == ShopPageEnum.Define ? ShopPageEnum.Video : data.showPage;
        if (_page2ToggleDic.TryGetValue(page, out var toggle)) toggle.IsOn = true;
    }

    /// <summary>Shows the page asked by switching its tab on, as a tap on the tab does.</summary>
    public void SwitchOn(ShopPageEnum page)
    {
        if (_page2ToggleDic.TryGetValue(page, out var toggle)) toggle.IsOn = true;
    }

    public void OnPageValueChange(ShopPageEnum page, bool isOn)
    {
        // The tab being switched off reports too; only the one switched on does the work, for all
        // pages at once.
        if (!isOn) return;
        _panel?.SwitchPage(page);
        var check = _page2ToggleDic.TryGetValue(page, out var chosen) ? chosen.Graphic : null;
        foreach (var (owner, graphics) in _page2GraphicDic)
        {
            foreach (var graphic in graphics)
            {
                // The chosen toggle's own Graphic is left out, so its alpha stays with the toggle.
                if (graphic == null || graphic == check) continue;
                ToolsForUI.SetAlpha(graphic, owner == page ? 1 : 0);
            }
        }
    }

    public void ClearData(ShopPageEnum curPage)
    {
        // Switching off must be allowed first, or the group would hold on to its last active tab.
        // With the tab off, switching the same page on at the next Init is a change again and
        // reaches the listener.
        if (_toggleGroup != null) _toggleGroup.AllowSwitchOff = true;
        if (_page2ToggleDic.TryGetValue(curPage, out var toggle)) toggle.IsOn = false;
    }
}
