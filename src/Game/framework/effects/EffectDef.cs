/*
 * Names the points an effect can attach to and the ways of attaching it. EffectLogic keys its
 * bind-point cache with the strings and casts an effect row's PointType to the enum, so the enum's
 * numbers must agree with the table.
 */
namespace GameDefine
{
    /// <summary>Bind-point names of effects, also the keys of an effect logic's bind-point cache.</summary>
    public static class EffectDef
    {
        public const string EffectPoint = "EffectPoint";
        public const string CenterPoint = "CenterPoint";
        public const string HeadPoint = "HeadPoint";
        public const string LHandPoint = "LHandPoint";
        public const string RHandPoint = "RHandPoint";
        public const string LFootPoint = "LFootPoint";
        public const string RFootPoint = "RFootPoint";
        public const string HitPoint = "HitPoint";
        public const string WeaponPoint = "WeaponPoint";
        /// <summary>
        /// The value is "FxHead", without the "Point" ending that the constants above carry.
        /// </summary>
        public const string FxHeadPoint = "FxHead";
        public const string FxSpinePoint = "FxSpine";

        public enum BindPointType
        {
            ModelRoot = 0,
            OutOfModel = 1,
            ModleBone = 2,
            HitRoot = 3,
        }
    }
}
