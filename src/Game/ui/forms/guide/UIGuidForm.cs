using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Engine.UI;
using GameEvent.DataEvent;

/// <summary>
/// The guide's lesson picture: over a screen that darkens for a second it shows the picture of the
/// current guide step (the three-to-one merge of step 1, the lessons of steps 5 and 6), brings in its
/// close button once the picture has come in, and on the button completes the step and goes.
/// </summary>
public class UIGuidForm : UIBase
{
    /// <summary>The analytics parameter sent when the three-to-one lesson pops up.</summary>
    public const string MergePicturePopUp = "弹出3合1引导图";

    /// <summary>The picture's entry and exit states: the merge lesson's, and those of the later lessons.</summary>
    public const string MergeIn = "merge01", MergeOut = "merge02", TutorialIn = "Tutorial01", TutorialOut = "Tutorial02";

    public const float DimDelay = 1f, HideDelay = 0.5f, ButtonInSeconds = 0.25f;
    public static readonly Color Transparent = new(0, 0, 0, 0), Dimmed = new(0, 0, 0, 162 / 255f);

    public Image? m_BackGoundImage;
    public GameObject? newbieStep_1, newbieStep_5, newbieStep_6;
    public Button? closeButton;
    /// <summary>Layout parts the form does not drive.</summary>
    public Button? m_BackGound;
    public TweenAnimation? m_AniRoot, m_AniBUttonRoot;

    [NotCopied] public Animator? newbieStep_1Animator, newbieStep_5Animator, newbieStep_6Animator;
    // Each opening and each close counts; a delayed call from an earlier one finds a newer count and does nothing.
    [NotCopied] private int m_Opening;

    private IEnumerable<(int Step, GameObject? Picture, Animator? Animator)> Pictures =>
    [
        ((int)NewbieGuideStep.Step_1, newbieStep_1, newbieStep_1Animator),
        ((int)NewbieGuideStep.Step_5, newbieStep_5, newbieStep_5Animator),
        ((int)NewbieGuideStep.Step_6, newbieStep_6, newbieStep_6Animator),
    ];

    public override void OnLogicInit()
    {
        _HidePictures();
        newbieStep_1Animator = _LookUpAnimator(newbieStep_1);
        newbieStep_5Animator = _LookUpAnimator(newbieStep_5);
        newbieStep_6Animator = _LookUpAnimator(newbieStep_6);
        closeButton?.OnClick.AddListener(OnBackGroundClicked);
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        var opening = ++m_Opening;
        if (m_BackGoundImage != null) m_BackGoundImage.Color = Transparent;
        _HidePictures();
        GameManager.timeModule.StartDelayInvoke(() => _OnDimmed(opening), DimDelay);
        if (closeButton != null)
        {
            Tweening.Kill(closeButton.Transform);
            closeButton.Transform.LocalScale = Vector3.Zero;
            closeButton.Interactable = false;
        }
        if (UIServices.Progression.IsCanShowGuide((int)NewbieGuideStep.Step_1))
            AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.NoviceGuide, new Dictionary<string, object> { [MergePicturePopUp] = 1 }, 0);
    }

    // The lessons are of the world map: once the guide is over, or inside a canteen (a scene start
    // there enters the guide's step again), there is nothing here to teach or to complete.
    public override void LateUpdate()
    {
        if (Data.User.isNewbieGuideComplete || !UIServices.World.IsWorldShown()) SetActiveFalse();
    }

    // A second after opening: the screen is dark and the current step's picture comes in.
    private void _OnDimmed(int opening)
    {
        if (opening != m_Opening) return;
        if (m_BackGoundImage != null) m_BackGoundImage.Color = Dimmed;
        var shown = false;
        foreach (var (step, picture, animator) in Pictures)
        {
            var show = UIServices.Progression.IsCanShowGuide(step);
            picture?.SetActive(show);
            if (!show || picture == null) continue;
            shown = true;
            if (animator == null || !animator.Play(step == (int)NewbieGuideStep.Step_1 ? MergeIn : TutorialIn)) _BringInCloseButton();
        }
        // Without a picture of its own the step still needs its way on.
        if (!shown) _BringInCloseButton();
    }

    // The close button grows in once the picture is there, and takes a press when it has.
    private void _BringInCloseButton()
    {
        if (closeButton == null) return;
        var button = closeButton;
        Tweening.Kill(button.Transform);
        button.Transform.TweenScale(Vector3.One, ButtonInSeconds).SetEase(Ease.OutBack).OnComplete(() => { if (this) CloseButonSetActiveTrue(); });
    }

    /// <summary>Lets the close button take presses.</summary>
    public void CloseButonSetActiveTrue()
    {
        if (closeButton != null) closeButton.Interactable = true;
    }

    /// <summary>The close button: the picture plays out, the step is complete, and the form goes half a second later.</summary>
    public void OnBackGroundClicked()
    {
        var step = UIServices.Progression.CurrentGuideStep();
        if (step == (int)NewbieGuideStep.Step_1) newbieStep_1Animator?.Play(MergeOut);
        else if (step == (int)NewbieGuideStep.Step_5) newbieStep_5Animator?.Play(TutorialOut);
        else if (step == (int)NewbieGuideStep.Step_6) newbieStep_6Animator?.Play(TutorialOut);
        var opening = ++m_Opening;
        if (closeButton != null)
        {
            Tweening.Kill(closeButton.Transform);
            closeButton.Transform.LocalScale = Vector3.Zero;
            closeButton.Interactable = false;
        }
        UIServices.Progression.GuideStepComplete(step);
        // Completing may have entered a step that opened the form again: that opening stays.
        GameManager.timeModule.StartDelayInvoke(() => { if (opening == m_Opening && this) SetActiveFalse(); }, HideDelay);
    }

    public void SetActiveFalse() => GameObject.SetActive(false);

    private void _HidePictures()
    {
        newbieStep_1?.SetActive(false);
        newbieStep_5?.SetActive(false);
        newbieStep_6?.SetActive(false);
    }

    // A picture's animator plays its states by the ids of the picture's tween animations: each state
    // restarts the tweens of its id and lasts as long as the longest of them. When the animator's
    // entry state ends, the close button comes in.
    private Animator? _LookUpAnimator(GameObject? picture)
    {
        if (picture == null || !picture.TryGetComponent<Animator>(out var animator)) return null;
        if (animator.Controller == null)
        {
            var controller = new AnimatorController();
            foreach (var group in picture.GetComponentsInChildren<TweenAnimation>(true).Where(a => a.Id.Length > 0).GroupBy(a => a.Id))
            {
                var length = group.Max(a => a.Delay + a.Duration);
                controller.States.Add(new AnimatorController.State { Name = group.Key, Clip = new AnimationClip(group.Key) { TweenId = group.Key, Length = MathF.Max(length, 0.01f) } });
            }
            animator.Controller = controller;
        }
        animator.StateEnded += state =>
        {
            if (state is MergeIn or TutorialIn) _BringInCloseButton();
        };
        return animator;
    }
}
