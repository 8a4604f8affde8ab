using System.Numerics;

/// <summary>One flying icon: a piece of an award, where it starts and the counter it flies to.</summary>
public class AwardEffectFlyItemData
{
    public int cfgId;
    public int awardCount;
    public Vector3 startWorldPostion;
    public Vector3 endWorldPosition;
}
