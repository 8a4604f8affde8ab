using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameTable;
using GameTable.Extends;
using GameModule.UIForm.FunctionUnlock.Data;
using Kvb.Ui;

/// <summary>
/// Tells the player that the level has risen: the old level turns into the new one, the sun, diamond
/// and power of the levels passed are shown with an icon for every area those levels made unlockable,
/// and on OK the award icons fly to the main screen's counters before the form hands over to the
/// function-unlock form. The account server granted the awards before the form opened.
/// </summary>
public class UIupGradeForm : UIBase
{
    public GameObject? m_BackGound;
    public Transform? panel;
    public Image? awardIcon_1, awardIcon_2, awardIcon_3;
    public Text? awardCountText_1, awardCountText_2, awardCountText_3;
    public GameObject? awardPowerContainer, awardSunContainer, awardDiamondContainer;
    /// <summary>The title over the areas the new level makes openable, shown only when there are some.</summary>
    public GameObject? unlockTitle;
    public Transform? HPscenePosition, SunPosition, DiamondPosition;
    public Transform? levelUpUnlockItemContainer;
    public GameObject? levelUpUnlockItemClone;
    public Text? number;
    public Button? okButton;

    [NotCopied] public readonly List<LevelUpUnlockItem> levelUpUnlockItemList = new();
    [NotCopied] public int lastLevel, currentLevel;
    [NotCopied] private Sequence? _show;
    [NotCopied] private bool _leaving;

    private static readonly Vector3 AwardIconHome = new(-68, 0, 0);
    private const string UnlockIconAtlas = "ConfigUnlockIconAtlas";

    // Only the background click and OK are bound: the award texts and icons are all the form changes.
    public override void Awake() => Guard("OnLogicInit", () =>
    {
        if (m_BackGound != null) ToolsForUI.AddUIEvent(m_BackGound, OnBackGroundClicked, EUIEvent.E_Click);
        okButton?.OnClick.AddListener(_OnOk);
        levelUpUnlockItemClone?.SetActive(false);
    });

    public override void OnDestroy() { }

    public override void SetParam(object? param)
    {
        if (param is not float[] { Length: >= 2 } pair)
        {
            Log.Error($"UIupGradeForm: the parameter must be the levels before and after, not {param?.GetType().Name ?? "nothing"}");
            return;
        }
        lastLevel = (int)pair[0];
        currentLevel = (int)pair[1];
        _WriteLevel(lastLevel);
        _ClearView();
        _UpdateLevelAward(lastLevel, currentLevel);
        _UpdateAllUnlockItem();
        _PlayOpening();
    }

    public void ChangeNumber()
    {
        _WriteLevel(currentLevel);
        number?.Transform.TweenScale(1.3f, 0.15f).SetLoops(2, LoopType.Yoyo);
    }

    public void Fly()
    {
        _FlyIcon(awardIcon_1, FlyTargets.CounterOr(MoneyDefine.Power, HPscenePosition), 1.0f);
        _FlyIcon(awardIcon_2, FlyTargets.CounterOr(MoneyDefine.Sun, SunPosition), 0.7f);
        _FlyIcon(awardIcon_3, FlyTargets.CounterOr(MoneyDefine.Diamond, DiamondPosition), 0.7f);
        foreach (var text in new[] { awardCountText_1, awardCountText_2, awardCountText_3 })
            text?.TweenFade(0, 0.5f).SetEase(Ease.OutQuad);
    }

    /// <summary>Hides the form and hands over to the function-unlock form for the same levels.</summary>
    public void CloseUI()
    {
        _show?.Kill();
        _show = null;
        GameObject.SetActive(false);
        UIManager.ShowUI(UIDefine.FunctionUnlock, new FunctionUnlockPanelData { lastUserLevel = lastLevel, currentUserLevel = currentLevel });
    }

    public void OnBackGroundClicked(GameObject clicked) { }

    private void _WriteLevel(int level)
    {
        if (number != null) number.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    private void _ClearView()
    {
        foreach (var text in new[] { awardCountText_1, awardCountText_2, awardCountText_3 })
            if (text != null) text.Color = Color.White;
        foreach (var icon in new[] { awardIcon_1, awardIcon_2, awardIcon_3 })
        {
            if (icon == null) continue;
            Tweening.Kill(icon.Transform);
            ToolsForUI.SetLocalPosition(icon.Transform, AwardIconHome);
            icon.GameObject.SetActive(true);
        }
        awardPowerContainer?.SetActive(false);
        awardSunContainer?.SetActive(false);
        awardDiamondContainer?.SetActive(false);
    }

    private void _UpdateLevelAward(int from, int to)
    {
        var totals = new Dictionary<int, int>();
        for (int level = from + 1; level <= to; level++)
        {
            var award = TableManager.GetUserLevelByID(level)?.Award;
            if (string.IsNullOrEmpty(award) || award == "0") continue;
            foreach (var pair in TableUtility.ConvertExDataToIntArray(award))
                if (pair.Length >= 2) totals[pair[0]] = totals.GetValueOrDefault(pair[0]) + pair[1];
        }
        foreach (var (id, total) in totals)
        {
            switch (id)
            {
                case MoneyDefine.Sun: _UpdateAward(awardIcon_2, awardCountText_2, id, total); awardSunContainer?.SetActive(true); break;
                case MoneyDefine.Diamond: _UpdateAward(awardIcon_3, awardCountText_3, id, total); awardDiamondContainer?.SetActive(true); break;
                case MoneyDefine.Power: _UpdateAward(awardIcon_1, awardCountText_1, id, total); awardPowerContainer?.SetActive(true); break;
            }
        }
    }

    private static void _UpdateAward(Image? icon, Text? text, int id, int count)
    {
        if (text != null) text.Value = count.ToString(CultureInfo.InvariantCulture);
        var path = UIServices.IconPathOf(id);
        if (icon == null || string.IsNullOrEmpty(path)) return;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            if (sprite != null && icon) icon.Sprite = sprite;
        });
    }

    private void _UpdateAllUnlockItem()
    {
        foreach (var item in levelUpUnlockItemList) item.GameObject.SetActive(false);
        var areas = TableMapAreaExtend.Instance.GetLevelUnlockAreaIdList(lastLevel + 1, currentLevel);
        unlockTitle?.SetActive(areas.Count > 0);
        for (int i = 0; i < areas.Count; i++)
        {
            if (!_UpdateUnlockItem(i, areas[i])) return;
        }
    }

    // Cell i shows area i; false when no cell can be had for it.
    private bool _UpdateUnlockItem(int i, int areaId)
    {
        var item = _UnlockItemAt(i);
        if (item == null) return false;
        bool special = TableManager.GetMapAreaByID(areaId)?.IsSpecial == 1;
        item.UpdateIcon(UnlockIconAtlas, special ? "special_area_icon" : "area_icon");
        item.GameObject.SetActive(true);
        return true;
    }

    private LevelUpUnlockItem? _UnlockItemAt(int i) => UIEntryList.At(levelUpUnlockItemList, i, levelUpUnlockItemClone, levelUpUnlockItemContainer ?? Transform);

    // The opening: the panel pops in, the new level replaces the old one, then OK appears.
    private void _PlayOpening()
    {
        _show?.Kill();
        _leaving = false;
        if (panel != null) panel.LocalScale = Vector3.Zero;
        if (okButton != null)
        {
            okButton.GameObject.SetActive(false);
            okButton.Transform.LocalScale = Vector3.One;
        }
        _show = Tweening.Sequence();
        if (panel != null) _show.Append(panel.TweenScale(1, 0.3f).SetEase(Ease.OutBack));
        _show.AppendInterval(0.4f)
            .AppendCallback(ChangeNumber)
            .AppendInterval(0.5f)
            .AppendCallback(() => okButton?.GameObject.SetActive(true))
            .OnComplete(() => _show = null);
    }

    // OK: the awards fly off, then the panel shrinks away and the form hands over.
    private void _OnOk()
    {
        if (_leaving) return;
        _leaving = true;
        okButton?.GameObject.SetActive(false);
        Fly();
        _show?.Kill();
        _show = Tweening.Sequence().AppendInterval(1.0f);
        if (panel != null) _show.Append(panel.TweenScale(0, 0.2f).SetEase(Ease.InQuad));
        _show.OnComplete(() =>
        {
            _show = null;
            CloseUI();
        });
    }

    private static void _FlyIcon(Image? icon, Vector3 end, float seconds)
    {
        if (icon == null) return;
        var image = icon;
        icon.Transform.TweenMove(end, seconds).OnComplete(() => image.GameObject.SetActive(false));
    }
}
