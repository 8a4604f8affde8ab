using System.Numerics;

/// <summary>One award to show: the typed item id, its amount and the screen point it comes from (pixels x, y; depth z).</summary>
public class AwardEffectData
{
    public int cfgId;
    public int awardCount;
    public Vector3 awardScenePostion;
}
