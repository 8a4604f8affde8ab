using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// A role put on the world map as a character: it stands where it was made, idles with "idle" on the
/// map items' normal sorting layer at order 0, and is ticked by the map item manager. Stage characters
/// walk and take orders; on the world a role only stands, so it carries none of that.
/// </summary>
public class Obj_MainWorldRole : Obj
{
    public const string k_SortingLayerName = "MW_MapItem_Normal";
    public const string k_IdleAnimation = "idle";
    private const float k_AppearDuration = 0.3f;

    /// <summary>The character's picture; a built-in asset names no bundle asset, so it is loaded by path.</summary>
    public string m_PicturePath = "";

    [NotCopied] private CharacterAnimator? m_Animator;
    [NotCopied] private WorldTween? m_Appear;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        m_Animator = GameObject.GetComponentInChildren<CharacterAnimator>(true);
        AddIdleClip();
        Transform.Position = baseData.Position;
        if (baseData.ParentRoot != null) Transform.SetParent(baseData.ParentRoot, true);
        Transform.LocalScale = Vector3.One;
        EnterIdle();
        LoadPicture();
    }

    private void LoadPicture()
    {
        if (string.IsNullOrEmpty(m_PicturePath)) return;
        MainWorldServices.LoadSprite(m_PicturePath, sprite =>
        {
            if (!this || sprite == null) return;
            var renderer = GameObject.GetComponentInChildren<SpriteRenderer>(true);
            if (renderer != null) renderer.Sprite = sprite;
        });
    }

    // Clips are not content of a document: the idle clip is made here and plays the "idle" tween authored on the model.
    private void AddIdleClip()
    {
        if (m_Animator == null || m_Animator.Clips.Exists(c => c.Name == k_IdleAnimation)) return;
        m_Animator.Clips.Add(new AnimationClip(k_IdleAnimation) { Loop = true, TweenId = k_IdleAnimation });
    }

    public void EnterIdle()
    {
        ResetSortingLayer(k_SortingLayerName, 0);
        if (m_Animator == null) return;
        m_Animator.SortingLayerName = k_SortingLayerName;
        m_Animator.SortingOrder = 0;
        m_Animator.Loop = true;
        m_Animator.AnimationName = k_IdleAnimation;
    }

    /// <summary>The character grows out of its spot to its full size.</summary>
    public void PlayAppearEffect()
    {
        var root = Transform;
        var full = root.LocalScale;
        root.LocalScale = Vector3.Zero;
        m_Appear?.Kill();
        m_Appear = WorldTween.Create()
            .Append(k_AppearDuration, t => { if (root) root.LocalScale = full * t; })
            .Play();
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        base.Tick_Online(timeInfo);
        if (m_Animator != null) m_Animator.TimeScale = timeInfo.TickScale;
    }

    public override void OnObjDestroy()
    {
        m_Appear?.Kill();
        m_Appear = null;
        base.OnObjDestroy();
    }
}
