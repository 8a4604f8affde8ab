using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>
/// A role put on the world map as a character: it stands where it was made, idles with "idle" on the
/// map items' normal sorting layer at order 0, and is ticked by the map item manager, its skeleton
/// following the tick's time scale. Stage characters walk and take orders; on the world a role only
/// stands, so it carries none of that.
/// </summary>
public class Obj_MainWorldRole : Obj
{
    public const string k_SortingLayerName = "MW_MapItem_Normal";
    public const string k_IdleAnimation = "idle";
    private const float k_AppearDuration = 0.3f;

    [NotCopied] private Simple2DAnimatorCtrl? m_Animator;
    [NotCopied] private Tween? m_Appear;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        m_Animator = Simple2DAnimatorCtrl.Get(GameObject);
        Transform.Position = baseData.Position;
        if (baseData.ParentRoot != null) Transform.SetParent(baseData.ParentRoot, true);
        Transform.LocalScale = Vector3.One;
        EnterIdle();
    }

    public void EnterIdle()
    {
        ResetSortingLayer(k_SortingLayerName, 0);
        if (m_Animator == null) return;
        m_Animator.SetOrderLayer(k_SortingLayerName, 0);
        m_Animator.CrossFade(k_IdleAnimation, true);
    }

    /// <summary>The character grows out of its spot to its full size.</summary>
    public void PlayAppearEffect()
    {
        var root = Transform;
        var full = root.LocalScale;
        root.LocalScale = Vector3.Zero;
        m_Appear?.Kill();
        m_Appear = Tweening.To(() => 0f, t => root.LocalScale = full * t, 1f, k_AppearDuration)
            .SetEase(Ease.Linear).SetTarget(root).SetOutliveTarget();
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        base.Tick_Online(timeInfo);
        m_Animator?.SetAnimSpeed(timeInfo.TickScale);
    }

    public override void OnObjDestroy()
    {
        m_Appear?.Kill();
        m_Appear = null;
        base.OnObjDestroy();
    }
}
