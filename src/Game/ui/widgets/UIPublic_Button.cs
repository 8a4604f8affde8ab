/*
 * Adds the click handler to a Button on the same object and labels the text on waking; presses run
 * one shrink tween, forward on pointer down and backwards on pointer up.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>A button that labels itself from the string dictionary, shrinks while pressed and plays a click sound.</summary>
public class UIPublic_Button : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public int m_SoundID;
    public int m_TextID;
    public Vector3 m_ClickScale = new(0.8f, 0.8f, 0.8f);
    public Text? m_Text;

    [NotCopied] private Tween? m_ClickTween;

    public override void Awake()
    {
        GameObject.GetComponent<Button>()?.OnClick.AddListener(OnClick);
        UIPublic_Text.Localize(GameObject, ref m_Text, m_TextID);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_ClickTween == null || !m_ClickTween.IsActive)
        {
            // With auto-kill off the finished tween stays active, so the release can play it
            // backwards and later presses reuse it.
            m_ClickTween = Transform.TweenScale(m_ClickScale, 0.2f).SetAutoKill(false);
            m_ClickTween.Pause();
        }
        m_ClickTween.PlayForward();
    }

    public void OnPointerUp(PointerEventData eventData) => m_ClickTween?.PlayBackwards();

    public void OnClick() => GameManager.AudioModule?.PlayAudio(m_SoundID, Define_Audio.EAudioType.UI);
}
