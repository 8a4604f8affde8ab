using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>One toast: shows a text, plays its pop animation and hides itself when the animation ends.</summary>
public class UITipsPanel : Behaviour
{
    public Text? TipsText;
    public Vector3 m_BasePosition;
    public TweenAnimation? m_Animation;

    /// <summary>Run after the panel hid itself at the end of its animation.</summary>
    [NotCopied] public Action? OnCompleteAction;
    [NotCopied] private bool m_Bound;

    public void ShowTips(string info)
    {
        if (TipsText != null) TipsText.Value = info;
        GameObject.SetActive(true);
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = m_BasePosition;
        if (m_Animation == null) return;
        Bind();
        Tweening.Complete(m_Animation);
        m_Animation.Restart();
    }

    public override void Start() => Bind();

    private void Bind()
    {
        if (m_Bound || m_Animation == null) return;
        m_Bound = true;
        m_Animation.Completed += OnPopComplete;
    }

    public void OnPopComplete()
    {
        GameObject.SetActive(false);
        OnCompleteAction?.Invoke();
    }
}

/// <summary>A pooled holder of one toast panel; it goes back to its pool, panel and all, when the panel's animation ends.</summary>
public class TipsHandler : ReferenceObject<TipsHandler>
{
    private UITipsPanel? m_TipsPanel;

    public UITipsPanel? TipsPanel
    {
        get => m_TipsPanel;
        set
        {
            m_TipsPanel = value;
            if (value != null) value.OnCompleteAction += Release;
        }
    }

    public void ShowTips(string info) => m_TipsPanel?.ShowTips(info);

    public override void CleanUp()
    {
    }
}
