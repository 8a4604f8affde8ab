/// <summary>Straight flight at the item's speed while it is in the world and not held.</summary>
public sealed class FloatItemAction_LineMove : AbstractFloatItemAction<FloatItemAction_LineMove>
{
    public override void UpdateActon(TimeInfo timeInfo)
    {
        if (m_OwnerItem is not Obj_LightSpot { m_IsUsing: true, m_BeingDrag: false } spot) return;
        spot.Transform.Position += spot.m_FlySpeed * timeInfo.ElapseSecond;
    }
}
