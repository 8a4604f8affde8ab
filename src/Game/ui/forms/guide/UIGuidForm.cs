using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The full-screen picture that explains a step of the newbie guide. After a dimming pause it shows the
/// picture of the current step, then brings in its close button; pressing it completes the step and
/// the form disappears half a second later.
/// </summary>
public class UIGuidForm : UIBase
{
    public const int Step_1 = 1;
    public const int Step_5 = 5;
    public const int Step_6 = 6;

    /// <summary>Analytics of the guide, with the parameter sent when the three-to-one picture pops up.</summary>
    public const string NoviceGuideEvent = "新手引导";
    public const string MergePicturePopUp = "弹出3合1引导图";

    public Image? m_BackGoundImage;
    public GameObject? newbieStep_1, newbieStep_5, newbieStep_6;
    public Button? closeButton;

    [NotCopied] private Animator? newbieStep_1Animator, newbieStep_5Animator, newbieStep_6Animator;
    [NotCopied] private Sequence? _steps;

    public override void OnLogicInit()
    {
        foreach (var picture in Pictures) picture?.SetActive(false);
        newbieStep_1Animator = newbieStep_1?.GetComponent<Animator>();
        newbieStep_5Animator = newbieStep_5?.GetComponent<Animator>();
        newbieStep_6Animator = newbieStep_6?.GetComponent<Animator>();
        closeButton?.OnClick.AddListener(OnBackGroundClicked);
    }

    private GameObject?[] Pictures => new[] { newbieStep_1, newbieStep_5, newbieStep_6 };

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        if (m_BackGoundImage != null) m_BackGoundImage.Color = new Color(0, 0, 0, 0);
        foreach (var picture in Pictures) picture?.SetActive(false);
        if (closeButton != null)
        {
            Tweening.Kill(closeButton.Transform);
            closeButton.Transform.LocalScale = Vector3.Zero;
            closeButton.Interactable = false;
        }
        _steps?.Kill();
        _steps = Tweening.Sequence().AppendInterval(1).AppendCallback(_ShowPicture).OnComplete(() => _steps = null);
        if (UIServices.IsCanShowGuide(Step_1))
            UIServices.CustomEvent(NoviceGuideEvent, new Dictionary<string, object> { [MergePicturePopUp] = 1 }, 0);
    }

    // Without the button coming back the player could never leave the picture: it grows in once the
    // picture is up and takes clicks from then on.
    private void _ShowPicture()
    {
        if (m_BackGoundImage != null) m_BackGoundImage.Color = new Color(0, 0, 0, 162 / 255f);
        newbieStep_1?.SetActive(UIServices.IsCanShowGuide(Step_1));
        newbieStep_5?.SetActive(UIServices.IsCanShowGuide(Step_5));
        newbieStep_6?.SetActive(UIServices.IsCanShowGuide(Step_6));
        closeButton?.Transform.TweenScale(1, 0.3f).SetEase(Ease.OutBack).SetDelay(0.5f).OnComplete(CloseButonSetActiveTrue);
    }

    public void CloseButonSetActiveTrue()
    {
        if (closeButton != null) closeButton.Interactable = true;
    }

    public void OnBackGroundClicked()
    {
        if (closeButton != null && !closeButton.Interactable) return;
        int step = UIServices.CurrentGuideStep();
        switch (step)
        {
            case Step_1: newbieStep_1Animator?.Play("merge02"); break;
            case Step_5: newbieStep_5Animator?.Play("Tutorial02"); break;
            case Step_6: newbieStep_6Animator?.Play("Tutorial02"); break;
        }
        UIServices.GuideStepComplete(step);
        if (closeButton != null)
        {
            closeButton.Interactable = false;
            closeButton.Transform.LocalScale = Vector3.Zero;
        }
        _steps?.Kill();
        _steps = Tweening.Sequence().AppendInterval(0.5f).AppendCallback(SetActiveFalse).OnComplete(() => _steps = null);
    }

    public void SetActiveFalse() => GameObject.SetActive(false);
}
