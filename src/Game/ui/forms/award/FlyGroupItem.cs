/*
 * PlayEffect launches the first wave at once and schedules the later ones on a sequence. Each
 * landing comes back through _OneFlyComplete, which passes the icon on and, when the landed count
 * reaches the total, reports the group. Icons move between the pool and the set of flying ones,
 * and membership of that set decides whether a landing counts.
 */
using Engine;
using Engine.Tweens;

/// <summary>
/// The icons of one show of the award fly form. Each award launches one icon per wave, 0.1 s apart;
/// landed icons go back to the group's pool.
/// </summary>
public class FlyGroupItem : Behaviour
{
    public GameObject? flyItemClone;
    public Transform? flyItemContainer;

    [NotCopied] public int totalFlyCount, completeFlyCount, maxCount;
    [NotCopied] public Action<AwardEffectFlyItem>? oneFlyCompleteCallback;
    [NotCopied] public Action<FlyGroupItem>? groupCompleteCallback;
    [NotCopied] private readonly Stack<AwardEffectFlyItem> _effectFlyItemPool = new();
    [NotCopied] private readonly HashSet<AwardEffectFlyItem> _showEffectFlyItemDic = new();
    [NotCopied] private Sequence? _launches;

    public int FlyingCount => _showEffectFlyItemDic.Count;
    public int IdleCount => _effectFlyItemPool.Count;

    public void PlayEffect(List<List<AwardEffectFlyItemData>> lists)
    {
        maxCount = lists.Count == 0 ? 0 : lists.Max(l => l.Count);
        // The total covers every wave before the first launch, so early landings cannot end the
        // group. Lists of 3 and 1 pieces give 3 waves and a total of 4: two icons at once, then
        // one at 0.1 s and one at 0.2 s.
        totalFlyCount += lists.Sum(l => l.Count);
        if (maxCount == 0) return;
        _LaunchWave(lists, 0);
        if (maxCount == 1) return;
        _launches = Tweening.Sequence();
        for (int i = 1; i < maxCount; i++)
        {
            // The callback runs after the loop has ended, so it needs its own copy of the index.
            int wave = i;
            _launches.InsertCallback(0.1f * i, () => _LaunchWave(lists, wave));
        }
        _launches.OnComplete(() => _launches = null);
    }

    private void _LaunchWave(List<List<AwardEffectFlyItemData>> lists, int wave)
    {
        foreach (var list in lists)
        {
            if (list.Count <= wave) continue;
            var piece = list[wave];
            var item = _TakeIcon();
            if (item == null) return;
            item.awardEffectFlyItemData = piece;
            item.GameObject.SetActive(true);
            var z = item.Transform.Position.Z;
            // The position must be set before PlayEffect, which reads it as the start of the
            // flight; the icon keeps its own depth.
            item.Transform.Position = new System.Numerics.Vector3(piece.startWorldPostion.X, piece.startWorldPostion.Y, z);
            _showEffectFlyItemDic.Add(item);
            item.PlayEffect();
        }
    }

    private AwardEffectFlyItem? _TakeIcon()
    {
        if (_effectFlyItemPool.Count > 0) return _effectFlyItemPool.Pop();
        if (flyItemClone == null) return null;
        var copy = EngineObject.Instantiate(flyItemClone, flyItemContainer ?? Transform);
        var item = copy.GetComponent<AwardEffectFlyItem>();
        if (item == null) return null;
        item.completeCallback = _OneFlyComplete;
        return item;
    }

    private void _OneFlyComplete(AwardEffectFlyItem item)
    {
        if (!_showEffectFlyItemDic.Remove(item)) return;
        item.GameObject.SetActive(false);
        // Runs before the icon is pooled, while it still carries the piece that landed.
        oneFlyCompleteCallback?.Invoke(item);
        completeFlyCount++;
        _effectFlyItemPool.Push(item);
        // Comes last because the handler may call Clear, which zeroes the counts and empties the
        // set.
        if (completeFlyCount >= totalFlyCount) groupCompleteCallback?.Invoke(this);
    }

    /// <summary>Stops the launches and every flight, hides the icons and returns them to the pool.</summary>
    public void Clear()
    {
        _launches?.Kill();
        _launches = null;
        foreach (var item in _showEffectFlyItemDic)
        {
            item.StopFlight();
            item.GameObject.SetActive(false);
            _effectFlyItemPool.Push(item);
        }
        _showEffectFlyItemDic.Clear();
        totalFlyCount = completeFlyCount = maxCount = 0;
    }

    public void SetActive(bool shown) => GameObject.SetActive(shown);
}
