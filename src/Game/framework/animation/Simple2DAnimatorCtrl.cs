using Engine;
using Engine.Animation;

/// <summary>
/// Stands between a character and its skeleton: plays its animations by name, sets the playback
/// speed, the sorting of the skeleton's drawing and the depths of its part groups. The skeleton is
/// looked for once, when the control is made, on its object and below (inactive objects too).
/// Event records can be collected; nothing fires them.
/// </summary>
public class Simple2DAnimatorCtrl : Behaviour
{
    [NotCopied] public SkeletonAnimation? m_Animator;
    [NotCopied] public SkeletonRenderer? spineMeshRenderer;
    [NotCopied] public SkeletonPartsAnimation? skeletonPartsAnimation;
    public bool m_PlayOnStart = true;
    public string m_DefaultClipName = "";
    [NotCopied] private Dictionary<string, List<AnimationClip>> m_AnimationClipTypeMap = new();
    [NotCopied] private List<Simaple2DAnimatorEventInfo> _eventList = new();
    [NotCopied] private float _animSpeed = 1;
    /// <summary>Cleared at every cross-fade.</summary>
    [NotCopied] public bool m_IsTriggerAniStart;

    public Dictionary<string, List<AnimationClip>> AnimationClipTypeMap => m_AnimationClipTypeMap;

    /// <summary>The playback speed last set.</summary>
    public float AnimSpeed => _animSpeed;

    /// <summary>The collected event records (read by tests; nothing else examines them).</summary>
    public IReadOnlyList<Simaple2DAnimatorEventInfo> EventList => _eventList;

    /// <summary>
    /// The control on the object or below it (inactive ones included); when there is none, the one made
    /// ahead and never added (<paramref name="made"/>) or else a new one goes on the object.
    /// </summary>
    public static Simple2DAnimatorCtrl Get(GameObject obj, Simple2DAnimatorCtrl? made = null)
        => obj.GetComponentInChildren<Simple2DAnimatorCtrl>(true) ?? (made != null ? obj.AddComponent(made) : obj.AddComponent<Simple2DAnimatorCtrl>());

    public override void Awake()
    {
        _eventList.Clear();
        m_Animator = GameObject.GetComponentInChildren<SkeletonAnimation>(true);
        if (m_Animator == null) return;
        skeletonPartsAnimation = m_Animator.GetComponent<SkeletonPartsAnimation>();
        spineMeshRenderer = m_Animator.GetComponent<SkeletonRenderer>();
        if (!m_PlayOnStart) m_Animator.TimeScale = 0;
    }

    public Simple2DAnimatorCtrl SetAnimSpeed(float speed)
    {
        if (speed != _animSpeed)
        {
            _animSpeed = speed;
            if (m_Animator != null) m_Animator.TimeScale = speed;
        }
        return this;
    }

    public void PlayOrResume()
    {
        if (m_Animator != null) m_Animator.TimeScale = _animSpeed;
    }

    public void StopOrPause()
    {
        if (m_Animator != null) m_Animator.TimeScale = 0;
    }

    /// <summary>Starts the named animation with the loop flag; false when there is no skeleton or it is not active and enabled.</summary>
    public bool CrossFade(string animClipTypeName, bool isLoop)
    {
        if (m_Animator == null || !m_Animator.IsActiveAndEnabled) return false;
        m_IsTriggerAniStart = false;
        m_Animator.AnimationName = animClipTypeName;
        m_Animator.Loop = isLoop;
        return true;
    }

    public void SetOrderLayer(string sortingLayer, int sortingOrder)
    {
        if (spineMeshRenderer == null) return;
        spineMeshRenderer.SortingLayerName = sortingLayer;
        spineMeshRenderer.SortingOrder = sortingOrder;
    }

    public void SetSpinePartsEnabled(bool enabled) => skeletonPartsAnimation?.SetRenderSeparatorEnabled(enabled);

    public void SetGroupLocalPosition(string sortingLayer, float[] positionZArray)
        => skeletonPartsAnimation?.SetGroupLocalPosition(sortingLayer, positionZArray);

    public Simaple2DAnimatorEventInfo SetStateEnd(string animName, Action<Simple2DAnimatorCtrl, AnimatorController.State?> callback)
    {
        var info = Simaple2DAnimatorEventInfo.Get();
        info.m_EventType = EAnimatorEventType.OnEnd;
        info.m_AnimEvent = callback;
        info.m_NameHash = Animator.StringToHash(animName);
        _eventList.Add(info);
        return info;
    }

    public override void OnDestroy()
    {
        for (int i = _eventList.Count - 1; i >= 0; i--) _eventList[i].Release();
    }
}
