/// <summary>Marks an effect played for a projectile: such an effect keeps its own placement, without the effect row's offsets.</summary>
public sealed class BulletData
{
}
