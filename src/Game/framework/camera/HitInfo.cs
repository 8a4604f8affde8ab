/// <summary>A pooled record of one hit.</summary>
public class HitInfo : ReferenceObject<HitInfo>
{
    public int HitEffectId;
    public float Damage;
    public float CriticalMultiple;

    public override void CleanUp()
    {
        HitEffectId = 0;
        Damage = 0;
        CriticalMultiple = 0;
    }
}
