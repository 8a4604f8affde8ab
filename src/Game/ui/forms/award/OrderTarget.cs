/// <summary>Where props fly: it has no counter and is done at each arrival.</summary>
public class OrderTarget : BaseFlyEffectTarget
{
    public override void AddItemData(AwardEffectFlyItemData piece) => TweenComplete(this);
}
