using System.Numerics;
using Engine;

/// <summary>
/// A counter on the award fly form that icons fly to. When the main screen has registered a counter of
/// the same item, the counter is shown over it, so that the icons land on the main screen's counter.
/// </summary>
public class BaseFlyEffectTarget : Behaviour
{
    public Transform? flyEndPosition;

    [NotCopied] public Action<BaseFlyEffectTarget>? completeCallback;

    /// <summary>The item whose main-screen counter this target stands over; 0 for none.</summary>
    protected virtual int CounterItemId => 0;

    public virtual void InitView(int addCount) { }
    public virtual void AddItemData(AwardEffectFlyItemData piece) { }
    public virtual Vector3 GetFlyTargetWorldPosition() => flyEndPosition == null ? Vector3.Zero : flyEndPosition.Position;
    public virtual void Clear() { }

    public bool IsShown => GameObject.ActiveSelf;

    public void SetActive(bool shown)
    {
        if (shown && !GameObject.ActiveSelf) _StandOverMainScreenCounter();
        GameObject.SetActive(shown);
    }

    public void TweenComplete(BaseFlyEffectTarget target) => completeCallback?.Invoke(target);

    private void _StandOverMainScreenCounter()
    {
        if (flyEndPosition == null || CounterItemId == 0) return;
        var point = FlyTargets.CounterPoint(CounterItemId, flyEndPosition);
        if (point is { } p) Transform.Position += p - flyEndPosition.Position;
    }
}
