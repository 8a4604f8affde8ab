using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>Shows a device's run or cleaning as a clock that pops in while it runs and shrinks away at the end.</summary>
public class Obj_DeviceHeadPanel : Behaviour
{
    [NotCopied] private CookClockPanel? m_CookClockPanel;
    [NotCopied] private EDeviceHeadPanelState m_CurState = EDeviceHeadPanelState.E_Hide;
    [NotCopied] private Tween? m_Tween;
    // Made as the panel wakes, with its stage: the clock pops in and shrinks away at every run.
    [NotCopied] private Action? m_OnShown, m_OnHidden, m_OnKilled;

    public EDeviceHeadPanelState CurState => m_CurState;

    public override void Awake()
    {
        m_OnShown ??= OnShown;
        m_OnHidden ??= OnHidden;
        m_OnKilled ??= OnKilled;
        m_CookClockPanel = GetComponentInChildren<CookClockPanel>(true);
        m_CookClockPanel?.GameObject.SetActive(false);
        m_CurState = EDeviceHeadPanelState.E_Hide;
    }

    public void SetCookTimePercent(float percent)
    {
        if (m_CookClockPanel == null) return;
        if (percent < 1)
        {
            m_CookClockPanel.ClockPercent = percent;
            Show();
        }
        else if (m_CookClockPanel.GameObject.ActiveSelf)
        {
            m_CookClockPanel.ClockPercent = percent;
            Hide();
        }
    }

    // Progress arrives every tick of a run: only a hidden or hiding clock pops in again.
    private void Show()
    {
        if (m_CurState is EDeviceHeadPanelState.E_Idle or EDeviceHeadPanelState.E_Showing) return;
        var clock = m_CookClockPanel!.Transform;
        m_Tween?.Kill();
        m_CurState = EDeviceHeadPanelState.E_Showing;
        clock.LocalScale = Vector3.Zero;
        clock.GameObject.SetActive(true);
        m_Tween = Scale(1f).OnComplete(m_OnShown ??= OnShown);
    }

    private void Hide()
    {
        if (m_CurState is EDeviceHeadPanelState.E_Hide or EDeviceHeadPanelState.E_Hiding) return;
        var clock = m_CookClockPanel!.Transform;
        m_Tween?.Kill();
        m_CurState = EDeviceHeadPanelState.E_Hiding;
        clock.LocalScale = Vector3.One;
        m_Tween = Scale(0f).OnComplete(m_OnHidden ??= OnHidden);
    }

    private void OnShown()
    {
        m_CurState = EDeviceHeadPanelState.E_Idle;
        m_Tween = null;
    }

    private void OnHidden()
    {
        m_CookClockPanel!.GameObject.SetActive(false);
        m_CurState = EDeviceHeadPanelState.E_Hide;
        m_Tween = null;
    }

    // The tween comes from a pool and goes back once killed, at its end too: it is let go of then,
    // unless a newer one already replaced it.
    private Tween Scale(float to) => m_CookClockPanel!.Transform.TweenScaleXYRecycled(to, 0.2f).OnKill(m_OnKilled ??= OnKilled);

    private void OnKilled()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }

    public override void OnDestroy() => m_Tween?.Kill();
}
