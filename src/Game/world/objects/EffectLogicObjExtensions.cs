using Engine;

/// <summary>The world objects' entry into the effect player: the model and its type come from the object.</summary>
public static class EffectLogicObjExtensions
{
    /// <summary>Owner := the object's scene object, model type := its base data's model type; no object: an empty bind-point cache only.</summary>
    public static void InitEffect(this EffectLogic logic, Obj? effectObj)
    {
        if (effectObj == null)
        {
            logic.InitEffectForLua(null, -1);
            return;
        }
        logic.InitEffectForLua(effectObj.GameObject, effectObj.BaseData?.ModelType ?? -1);
    }
}
