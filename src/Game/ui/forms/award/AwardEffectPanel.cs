using Engine;
using GameTools.Capsule;

/// <summary>
/// Shows what the player has just gained: icons fly from where an award was earned to a counter that
/// counts up. It grants nothing; the caller grants through the server modules and says whether that
/// has happened. It closes itself when every icon has landed and every counter has finished, and opens
/// the level-up form when the experience counter passed a level.
/// </summary>
public class AwardEffectPanel : UIBase
{
    public SunTarget? sunFlyEffectTarget;
    public PowerTarget? powerFlyEffectTarget;
    public DiamondTarget? diamondFlyEffectTarget;
    public ExpTarget? expFlyEffectTarget;
    public OrderTarget? orderFlyEffectTarget;
    public GameObject? flyGroupItemClone;
    public Transform? flyGroupItemContainer;

    [NotCopied] public AwardEffectPanelData? awardEffectPanelData;
    [NotCopied] public readonly PanelDataAssist panelDataAssist = new();
    [NotCopied] public int totalGroupCount, completeGroupCount;
    [NotCopied] public bool isOpend;
    [NotCopied] public int initLevel, endLevel;
    [NotCopied] private readonly Dictionary<int, BaseFlyEffectTarget?> _effectTargetDic = new();
    [NotCopied] private readonly Stack<FlyGroupItem> _effectGroupItemPool = new();
    [NotCopied] private readonly HashSet<FlyGroupItem> _showEffectGroupItemDic = new();

    public int GroupsInFlight => _showEffectGroupItemDic.Count;

    private IEnumerable<BaseFlyEffectTarget> Targets
        => new BaseFlyEffectTarget?[] { powerFlyEffectTarget, sunFlyEffectTarget, diamondFlyEffectTarget, expFlyEffectTarget, orderFlyEffectTarget }
            .Where(t => t != null)!;

    public override void OnLogicInit()
    {
        foreach (var target in Targets) target.completeCallback = _TargetTweenComplete;
        if (expFlyEffectTarget != null) expFlyEffectTarget.levelChangeCallback = _OnExpTweenCompleteLevelChange;
        flyGroupItemClone?.SetActive(false);
    }

    public override void SetParam(object? param)
    {
        if (param is AwardEffectPanelData data) awardEffectPanelData = data;
        else if (param != null) Log.Error($"AwardEffectPanel: a parameter of type {param.GetType().Name} is not award data; it is ignored");
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive || awardEffectPanelData == null)
        {
            _ClosePanel();
            return;
        }
        if (!isOpend) InitPanel();
        _CheckTargerInit();
        isOpend = true;
        _UpdateGroupItem();
    }

    private void InitPanel()
    {
        totalGroupCount = completeGroupCount = initLevel = endLevel = 0;
        foreach (var target in Targets) target.SetActive(false);
    }

    private void _CheckTargerInit()
    {
        var data = awardEffectPanelData!;
        foreach (var (id, total) in panelDataAssist.GetAwardTotalCountDic(data))
        {
            var target = _GetTarger(id);
            if (target == null || target.IsShown) continue;
            target.InitView(data.isAfterServer ? total : 0);
        }
    }

    private void _UpdateGroupItem()
    {
        var lists = panelDataAssist.GetItemDataList(awardEffectPanelData);
        // Pieces without a counter (gold, carrots, map items) have nowhere to land: they are not flown.
        var flying = new List<List<AwardEffectFlyItemData>>();
        foreach (var list in lists ?? new List<List<AwardEffectFlyItemData>>())
        {
            var kept = new List<AwardEffectFlyItemData>();
            foreach (var piece in list)
            {
                var target = _GetTarger(piece.cfgId);
                if (target == null) continue;
                target.SetActive(true);
                piece.endWorldPosition = target.GetFlyTargetWorldPosition();
                kept.Add(piece);
            }
            if (kept.Count > 0) flying.Add(kept);
        }
        if (flying.Count == 0)
        {
            _CheckAllTween();
            return;
        }
        var group = _GetFlyGroupItem();
        if (group == null)
        {
            _CheckAllTween();
            return;
        }
        group.SetActive(true);
        _showEffectGroupItemDic.Add(group);
        totalGroupCount++;
        group.PlayEffect(flying);
    }

    private FlyGroupItem? _GetFlyGroupItem()
    {
        if (_effectGroupItemPool.Count > 0) return _effectGroupItemPool.Pop();
        if (flyGroupItemClone == null) return null;
        var copy = EngineObject.Instantiate(flyGroupItemClone, flyGroupItemContainer ?? Transform);
        var group = copy.GetComponent<FlyGroupItem>();
        if (group == null) return null;
        group.oneFlyCompleteCallback = _OneFlyComplete;
        group.groupCompleteCallback = _OneGroupTweenComplete;
        return group;
    }

    public BaseFlyEffectTarget? _GetTarger(int cfgId)
    {
        if (_effectTargetDic.TryGetValue(cfgId, out var cached)) return cached;
        var capsule = CapsuleTool.Instance.GetCapsuleData(cfgId);
        if (capsule == null) return null;
        BaseFlyEffectTarget? target;
        switch (capsule.type)
        {
            case GameTools.Capsule.GlobalConfig.Experience: target = expFlyEffectTarget; break;
            case GameTools.Capsule.GlobalConfig.PropConfig: target = orderFlyEffectTarget; break;
            case GameTools.Capsule.GlobalConfig.CurrencyConfig:
                target = cfgId switch
                {
                    MoneyDefine.Sun => sunFlyEffectTarget,
                    MoneyDefine.Power => powerFlyEffectTarget,
                    MoneyDefine.Diamond => diamondFlyEffectTarget,
                    _ => null,
                };
                break;
            default: return null;
        }
        _effectTargetDic[cfgId] = target;
        return target;
    }

    private void _OneFlyComplete(AwardEffectFlyItem item)
    {
        var piece = item.awardEffectFlyItemData;
        if (piece == null || !isOpend) return;
        var target = _GetTarger(piece.cfgId);
        if (target == null) return;
        // A counter that finished an earlier show counts again, so the form waits for it before closing.
        target.SetActive(true);
        target.AddItemData(piece);
    }

    private void _OneGroupTweenComplete(FlyGroupItem group)
    {
        if (!_showEffectGroupItemDic.Remove(group)) return;
        group.Clear();
        group.SetActive(false);
        _effectGroupItemPool.Push(group);
        completeGroupCount++;
        _CheckAllTween();
    }

    private void _OnExpTweenCompleteLevelChange(int lastLevel, int newLevel)
    {
        initLevel = lastLevel;
        endLevel = newLevel;
    }

    private void _TargetTweenComplete(BaseFlyEffectTarget target)
    {
        target.SetActive(false);
        _CheckAllTween();
    }

    private void _CheckAllTween()
    {
        if (completeGroupCount < totalGroupCount || Targets.Any(t => t.IsShown)) return;
        _ClosePanel();
    }

    private void _ClosePanel()
    {
        bool wasOpen = isOpend;
        bool cutShort = wasOpen && _TakeLevelsOfACutFlight();
        isOpend = false;
        totalGroupCount = completeGroupCount = 0;
        GameObject.SetActive(false);
        foreach (var target in Targets)
        {
            target.Clear();
            target.SetActive(false);
        }
        foreach (var group in _showEffectGroupItemDic)
        {
            group.Clear();
            group.SetActive(false);
            _effectGroupItemPool.Push(group);
        }
        _showEffectGroupItemDic.Clear();
        _CheckLevel(wasOpen, cutShort);
    }

    // Closed before the experience counter ended (the UI manager closed it, a scene changed): the
    // counter never reports its levels, but the account holds them, and the player must still see
    // the level-up form and what it unlocks. The levels are those from where the counter started
    // to the account's level now.
    private bool _TakeLevelsOfACutFlight()
    {
        if (initLevel != endLevel || expFlyEffectTarget is not { IsShown: true } exp || exp.initLevel <= 0) return false;
        var reached = Data.User.Level;
        if (reached <= exp.initLevel) return false;
        initLevel = exp.initLevel;
        endLevel = reached;
        return true;
    }

    // Only the close of an opening reports its level change, once: a stale close of the UI manager's
    // stack must not open the level-up form again. A close that cut the flight short may be part of
    // closing every form, so the level-up form opens at the next frame, once that is over.
    private void _CheckLevel(bool wasOpen, bool cutShort)
    {
        if (!wasOpen || initLevel == endLevel) return;
        var levels = new float[] { initLevel, endLevel };
        initLevel = endLevel = 0;
        if (cutShort) MainThread.Post(() => UIManager.ShowUI(UIDefine.LevelUp, levels));
        else UIManager.ShowUI(UIDefine.LevelUp, levels);
    }
}
