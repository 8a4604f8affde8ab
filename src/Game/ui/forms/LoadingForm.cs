using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The loading screen and the cloud transition of scene changes. <c>Original</c> shows a bar that fills
/// by itself to <see cref="value"/>; <c>Animation</c> and <c>CloudOnly</c> close the cloud over the screen
/// (0.59 s) and then start the scene flow's load or unload on this form; closing opens the cloud (1.2 s).
/// </summary>
public class LoadingForm : UIBase
{
    public const string TransitionResource = "Eff_Transition";
    /// <summary>Ids of the effect's authored tweens that draw the cloud closing over the screen and opening again.</summary>
    public const string CloseAnimation = "Close";
    public const string OpenAnimation = "Open";
    private const float CloudCloseSeconds = 0.59f;
    private const float CloudOpenSeconds = 1.2f;
    private const float ProgressStep = 0.02f;
    // While the bar is all that moves, it need not be drawn on every frame: five pictures a second show it filling.
    public const float ProgressRedrawSeconds = 0.2f;
    private static readonly Vector3 EffectPosition = new(-8.55f, 4.17f, 10);

    public GameObject? m_ObjLoadingRoot;
    public Scrollbar? m_loadingScrollbar;
    public Image? m_loadingScrollbarHandler;
    public Text? m_ProgressNum;
    public GameObject? m_Bg;

    [NotCopied] public GameObject? m_SplashEffect;
    [NotCopied] public float m_progress;
    [NotCopied] public LoadShowType m_CurShowType;
    [NotCopied] public bool IsStartTimer;
    [NotCopied] public float m_Timer;
    [NotCopied] private bool m_BarSetsRedraw;
    public float value = 0.7f;

    public override void OnLogicInit()
    {
        base.OnLogicInit();
        var effect = Engine.Resources.Load<GameObject>(TransitionResource);
        if (effect != null) m_SplashEffect = Instantiate(effect, Transform);
        else Log.Warning($"built-in resource \"{TransitionResource}\" is missing; the transitions run on their timings alone");
        ResetLoading();
    }

    public float GetProgressValue() => value;

    // A bar that goes with its form must not leave the whole game drawn at its rate.
    public override void OnLogicDestroy()
    {
        SetBarRedraw(false);
        base.OnLogicDestroy();
    }

    public void ResetLoading()
    {
        m_progress = 0;
        SetText("0%");
        SetFill(0);
        m_loadingScrollbar?.GameObject.SetActive(false);
        m_ObjLoadingRoot?.SetActive(false);
    }

    public void onDealLoadForm(LoadShowType showType, bool isActive)
    {
        m_CurShowType = showType;
        if (showType == LoadShowType.Original)
        {
            if (isActive)
            {
                IsStartTimer = true;
                ResetLoading();
                m_loadingScrollbar?.GameObject.SetActive(true);
                m_ObjLoadingRoot?.SetActive(true);
                SetBarRedraw(true);
            }
            else
            {
                m_progress = 0;
                m_loadingScrollbar?.GameObject.SetActive(false);
                m_ObjLoadingRoot?.SetActive(false);
                SetBarRedraw(false);
            }
            return;
        }
        if (isActive)
        {
            if (m_SplashEffect != null)
            {
                m_SplashEffect.Transform.LocalPosition = EffectPosition;
                m_SplashEffect.SetActive(true);
                PlayEffect();
                PlayAnimations(CloseAnimation);
            }
            m_Bg?.SetActive(true);
            Transition(CloudCloseSeconds, OnSplashClosed);
        }
        else
        {
            m_progress = 0;
            m_loadingScrollbar?.GameObject.SetActive(false);
            m_Bg?.SetActive(false);
            m_ObjLoadingRoot?.SetActive(false);
            PlayEffect();
            PlayAnimations(OpenAnimation);
            Transition(CloudOpenSeconds, OnSplashOpend);
        }
    }

    private void SetBarRedraw(bool showing)
    {
        if (showing == m_BarSetsRedraw) return;
        m_BarSetsRedraw = showing;
        Application.RedrawInterval = showing ? ProgressRedrawSeconds : 0;
    }

    // Without the effect the same timings still end the transition, so a scene change never hangs.
    private void Transition(float seconds, Action done)
    {
        Tween tween = m_SplashEffect != null
            ? m_SplashEffect.Transform.TweenScale(Vector3.One, seconds)
            : Tweening.Delay(seconds).SetTarget(this);
        tween.OnComplete(done);
    }

    private IEnumerable<ParticleSystem> Effects()
        => m_SplashEffect == null ? Array.Empty<ParticleSystem>() : m_SplashEffect.GetComponentsInChildren<ParticleSystem>(true);

    private void PlayEffect() { foreach (var p in Effects()) p.Play(false); }

    // The other direction is paused so the two never pull the same cloud at once. The authored tweens
    // only draw the cloud: the form's own timings still end the transition.
    private void PlayAnimations(string id)
    {
        if (m_SplashEffect == null) return;
        foreach (var a in m_SplashEffect.GetComponentsInChildren<TweenAnimation>(true))
        {
            if (a.Id == id) a.Restart();
            else a.Pause();
        }
    }

    public void OnSplashClosed()
    {
        foreach (var p in Effects()) p.Pause(false);
        m_loadingScrollbar?.GameObject.SetActive(true);
        var scenes = GameManager.SceneModule;
        if (scenes == null)
        {
            Log.Error("LoadingForm: no scene manager to run the scene change");
            return;
        }
        StartRoutine(m_CurShowType == LoadShowType.CloudOnly ? scenes.DoUnloadCurSceneSync() : scenes.LoadSceneSync());
    }

    public void OnSplashOpend()
    {
        foreach (var p in Effects()) p.Stop(false);
    }

    public override void Update()
    {
        if (!IsStartTimer) return;
        m_Timer += Time.DeltaTime;
        if (m_Timer < ProgressStep) return;
        m_progress += ProgressStep;
        if (m_progress >= value)
        {
            SetFill(value);
            IsStartTimer = false;
            return;
        }
        SetFill(m_progress);
        SetText(MathF.Floor(m_progress * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        m_Timer = 0;
    }

    public void ProgressValue(float progress)
    {
        IsStartTimer = false;
        SetFill(progress);
        SetText(progress >= 1 ? "100%" : MathF.Floor(progress * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
    }

    private void SetFill(float v)
    {
        if (m_loadingScrollbarHandler != null) m_loadingScrollbarHandler.FillAmount = v;
    }

    private void SetText(string text)
    {
        if (m_ProgressNum != null) m_ProgressNum.Value = text;
    }
}
