/*
 * Shows an operation's time and cost and passes a touch on the confirm button to
 * EventOnConfirmClicked. The caller fills in Seconds, SetPower and the handler, then calls Show,
 * which starts listening for world gestures. A gesture outside the background leads to Hide, which
 * stops listening, drops the handler and shrinks the panel away.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameModule;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// Asks the player to confirm an operation that takes time and energy: its duration, its energy cost
/// (red when the player has too little, a "free" label when it costs nothing) and a confirm button,
/// which fires as the touch begins on it. A world touch outside the panel's background closes it.
/// </summary>
public class Obj_MapItem_OperatorPanel : Behaviour
{
    private static readonly Color k_Enough = Color.White;
    private static readonly Color k_Short = new(0.95f, 0.2f, 0.2f, 1);

    public SpriteRenderer? m_BackGroundSpR;
    public GameObject? m_ConfirmButton;
    public GameObject? m_BackGroundConfirmButton;
    public GameObject? confirmButtonFreeText;
    public GameObject? physicalContainer;
    public Text? physicalCountText;
    public Text? m_TitleText;
    public Text? m_CountDownText;

    [NotCopied] private Transform? m_Root;
    /// <summary>
    /// Starts at -1, which no rounded value can equal, so the first assignment always writes the
    /// text, even for 0.
    /// </summary>
    [NotCopied] private int m_Seconds = -1;
    [NotCopied] private float needPower;
    [NotCopied] private bool m_Listening;
    [NotCopied] private Tween? m_Tween;
    /// <summary>
    /// Hide clears this, so it must be set again for each showing; a touch on the button while the
    /// panel shrinks then does nothing.
    /// </summary>
    [NotCopied] public Action? EventOnConfirmClicked;

    public override void Awake()
    {
        m_Root = Transform.Find("root");
        ToolsForUI.AddWorldUITouchable(m_BackGroundConfirmButton, _ => EventOnConfirmClicked?.Invoke());
    }

    public float Seconds
    {
        set
        {
            // Rounds up, so 2.1 shows as 3 and 0 appears only when no time is left; the text is
            // rewritten only when the whole second changes.
            var whole = (int)MathF.Ceiling(Math.Max(value, 0));
            if (whole == m_Seconds) return;
            m_Seconds = whole;
            if (m_CountDownText != null) m_CountDownText.Value = ToolsForUI.SecondsToTimeFormat(whole, false);
        }
    }

    public float NeedPower => needPower;

    public string ShownTime => m_CountDownText?.Value ?? "";

    public string ShownCost => physicalCountText?.Value ?? "";

    public Color ShownCostColor => physicalCountText?.Color ?? k_Enough;

    public bool IsFreeShown => confirmButtonFreeText != null && confirmButtonFreeText.ActiveSelf;

    public void SetPower(float cost)
    {
        needPower = cost;
        confirmButtonFreeText?.SetActive(cost <= 0);
        physicalContainer?.SetActive(cost > 0);
        if (physicalCountText == null) return;
        physicalCountText.Value = cost.ToString(CultureInfo.InvariantCulture);
        // Compared with the player's power at this moment; the colour stays until SetPower is
        // called again. A cost equal to the power counts as enough.
        physicalCountText.Color = cost <= Data.User.Power ? k_Enough : k_Short;
    }

    public bool IsShow => m_Root != null && m_Root.GameObject.ActiveInHierarchy;

    public void Show()
    {
        if (m_Root == null) return;
        // Show may be called while already shown; the flag keeps the listener from being added
        // twice.
        if (!m_Listening)
        {
            m_Listening = true;
            GameManager.eventModule?.AddListener<Obj?, WorldTouchableObj?, GestureData>(GameDefine_Event.E_SimpleGestureEvent, OnSimpleGesture);
        }
        var root = m_Root;
        // A shrink still running from Hide would switch the root off when it completes, so it is
        // killed before the panel appears.
        m_Tween?.Kill();
        root.GameObject.SetActive(true);
        m_Tween = Tweening.Sequence()
            .Append(root.TweenScale(1.2f, 0.1f))
            .Append(root.TweenScale(1f, 0.1f))
            .SetAutoKill(false);
        m_Tween.PlayForward();
    }

    public void Hide(bool withAnimation = true)
    {
        // The listener and handler go before the root check, so they are released even when there
        // is no root.
        StopListening();
        EventOnConfirmClicked = null;
        if (m_Root == null) return;
        var root = m_Root;
        m_Tween?.Kill();
        // The root stays active until the shrink ends, so IsShow remains true for that 0.1.
        m_Tween = root.TweenScale(0f, 0.1f).OnComplete(() => { if (root) root.GameObject.SetActive(false); });
    }

    private void StopListening()
    {
        if (!m_Listening) return;
        m_Listening = false;
        GameManager.eventModule?.RemoveListener<Obj?, WorldTouchableObj?, GestureData>(GameDefine_Event.E_SimpleGestureEvent, OnSimpleGesture);
    }

    private void OnSimpleGesture(Obj? picked, WorldTouchableObj? touched, GestureData data)
    {
        if (!IsShow || m_BackGroundSpR == null) return;
        if (!m_BackGroundSpR.ContainsWorldPoint(new Vector2(data.CurWorldP.X, data.CurWorldP.Y))) Hide();
    }

    /// <summary>
    /// Releases the listener of a panel destroyed while shown, and stops its tween from acting on
    /// the destroyed root.
    /// </summary>
    public override void OnDestroy()
    {
        StopListening();
        m_Tween?.Kill();
    }
}
