using System.Numerics;
using Engine;
using Engine.UI;
using GameTable;

/// <summary>
/// The newbie guide's hand over the world, beside the lesson pictures of the guide form: it is shown
/// while the guide runs in the world and follows the current step by itself. For the current guide step it dims the screen except
/// round the step's target (a map item, a cell, a button of another form), points a hand at it
/// (moving along the way for a drag) and shows the step's text in a bubble. The dim takes every
/// touch that begins on it, so only the target can be touched. The step is reported done when its
/// completion condition passes, when its button is pressed, or, for a notice, on a tap.
/// </summary>
public class UIGuideHandForm : UIBase
{
    /// <summary>A notice takes no tap before it has been up this long, so a tap meant for the step before does not skip it.</summary>
    public const float NoticeMinSeconds = 0.8f;

    /// <summary>Seconds of the hand's way along a drag, and its rest at the end.</summary>
    public const float DragSeconds = 1.2f, DragRestSeconds = 0.5f;

    public List<GuideHint> m_Steps = new();
    public RectTransform? m_MaskTop, m_MaskBottom, m_MaskLeft, m_MaskRight;
    public RectTransform? m_Ring, m_RingTo, m_Hand, m_Bubble;
    public Text? m_BubbleText;
    /// <summary>The clear square round a map item or cell, in canvas units.</summary>
    public Vector2 m_HoleSize = new(100, 100);
    /// <summary>The free margin round a button.</summary>
    public float m_ButtonMargin = 10;

    [NotCopied] private GuideHint? m_Shown;
    [NotCopied] private float m_ShownTime;
    [NotCopied] private Button? m_WatchedButton;
    [NotCopied] private int m_TextId = -1;

    /// <summary>The hint on screen now; null while the form waits for its target.</summary>
    public GuideHint? ShownHint => m_Shown != null && m_Bubble != null && m_Bubble.GameObject.ActiveSelf ? m_Shown : null;

    /// <summary>Where the hand's fingertip is now, in screen pixels.</summary>
    public Vector2 HandScreenPoint { get; private set; }

    /// <summary>Where the hand's way begins and ends (the same point but for a drag), in screen pixels.</summary>
    public (Vector2 From, Vector2 To) TargetOnScreen { get; private set; }

    /// <summary>The clear rectangle in screen pixels (x, y the top-left corner); empty when everything is dimmed.</summary>
    public Rect HoleOnScreen { get; private set; }

    private RectTransform?[] Masks => [m_MaskTop, m_MaskBottom, m_MaskLeft, m_MaskRight];

    // Every frame: one by one, where the array of them would be a new one each time.
    private void _ShowMasks(bool shown)
    {
        m_MaskTop?.GameObject.SetActive(shown);
        m_MaskBottom?.GameObject.SetActive(shown);
        m_MaskLeft?.GameObject.SetActive(shown);
        m_MaskRight?.GameObject.SetActive(shown);
    }

    public override void OnLogicInit()
    {
        foreach (var mask in Masks)
            if (mask != null && mask.GameObject.TryGetComponent<Button>(out var button)) button.OnClick.AddListener(OnMaskClicked);
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive)
        {
            _Unwatch();
            return;
        }
        m_Shown = null;
        _ShowParts(false, false);
    }

    public override void LateUpdate() => Refresh();

    public override void OnDestroy()
    {
        _Unwatch();
        base.OnDestroy();
    }

    // Looked up every frame: a plain loop, which allocates no closure.
    private GuideHint? StepHint(int step)
    {
        foreach (var h in m_Steps)
            if (h.StepId == step) return h;
        return null;
    }

    /// <summary>
    /// Follows the guide's current step: places the dim, the hand and the bubble, or shows nothing while
    /// the step has no hint (the form stays up for the steps to come, and goes once the guide is over).
    /// </summary>
    public void Refresh()
    {
        int step = UIServices.Progression.CurrentGuideStep();
        var hint = UIServices.Progression.IsCanShowGuide(step) ? StepHint(step) : null;
        if (hint == null)
        {
            _Unwatch();
            m_Shown = null;
            _ShowParts(false, false);
            if (Data.User.isNewbieGuideComplete) GameObject.SetActive(false);
            return;
        }
        if (hint != m_Shown)
        {
            _Unwatch();
            m_Shown = hint;
            m_ShownTime = 0;
        }
        else m_ShownTime += Time.UnscaledDeltaTime;
        if (_IsGoalReached(step))
        {
            UIServices.Progression.GuideStepComplete(step);
            return;
        }
        if (_CoveringPopup(hint) is { } popup)
        {
            // A popup the hint is not about has the player's attention: it stays usable, and the hint
            // waits; the hand shows the popup's own way on when it has one, so the player is not left
            // without a sign.
            if (!_PointAtWayOn(popup)) _ShowParts(false, false);
            return;
        }
        if (m_BubbleText != null && m_TextId != hint.TextId)
        {
            m_TextId = hint.TextId;
            m_BubbleText.Value = Tool_StrDic.GetStr(hint.TextId);
        }
        _Place(hint);
    }

    // Whatever way the player reached the step's goal, the step is done: the condition is the goal.
    private static bool _IsGoalReached(int step)
    {
        var goal = TableManager.GetNewbieGuideStepByID(step)?.CompletionCondition;
        return !string.IsNullOrEmpty(goal) && goal != "0" && UIServices.Progression.IsConditionPass(goal, "#");
    }

    private static GameObject? _CoveringPopup(GuideHint hint)
    {
        var manager = UIManager.Instance;
        if (manager == null) return null;
        foreach (var (id, form) in manager.UICache)
        {
            if (id == (int)UIDefine.MainWorld_GuideHandForm || !form || !form.ActiveInHierarchy) continue;
            if (hint.Kind == EGuideHintKind.E_Button && id == hint.FormId) continue;
            if (form.GetComponent<IUIBase>()?.GetUILayer() == Define_Layer.UICanvasGroup.PopGroup) return form;
        }
        return null;
    }

    // The announcement of new functions goes on by its OK: ring and hand on it, nothing dimmed and
    // no bubble, so the popup's own words stand and all of it stays touchable.
    private bool _PointAtWayOn(GameObject popup)
    {
        var ok = popup.GetComponent<FunctionUnlockPanel>()?.flyIconLayer?.okButton;
        var root = Root;
        if (ok == null || !ok.GameObject.ActiveInHierarchy || root == null || !_TryRect(ok.Transform, root, out var centre, out var hole)) return false;
        _ShowMasks(false);
        m_Bubble?.GameObject.SetActive(false);
        m_RingTo?.GameObject.SetActive(false);
        HoleOnScreen = default;
        if (m_Ring != null)
        {
            m_Ring.GameObject.SetActive(true);
            m_Ring.AnchoredPosition = new Vector2(hole.X + hole.Width / 2, hole.Y + hole.Height / 2);
            m_Ring.SizeDelta = new Vector2(hole.Width, hole.Height);
        }
        var hand = _HandPoint(EGuideHintKind.E_Tap, centre, centre);
        if (m_Hand != null)
        {
            m_Hand.GameObject.SetActive(true);
            m_Hand.AnchoredPosition = hand;
        }
        HandScreenPoint = _ToScreen(root, hand);
        return true;
    }

    public void OnMaskClicked()
    {
        if (m_Shown is not { Kind: EGuideHintKind.E_Notice } || m_ShownTime < NoticeMinSeconds) return;
        UIServices.Progression.GuideStepComplete(m_Shown.StepId);
    }

    private void OnTargetClicked()
    {
        if (m_Shown != null) UIServices.Progression.GuideStepComplete(m_Shown.StepId);
    }

    private void _Unwatch()
    {
        m_WatchedButton?.OnClick.RemoveListener(OnTargetClicked);
        m_WatchedButton = null;
    }

    private RectTransform? Root => GameObject.GetComponent<RectTransform>();

    private Camera? CanvasCamera => GameObject.GetComponentInParent<Canvas>()?.EventCamera;

    private void _Place(GuideHint hint)
    {
        var root = Root;
        if (root == null) return;
        var size = root.Rect;
        switch (hint.Kind)
        {
            case EGuideHintKind.E_Notice:
                _ShowParts(true, false);
                _Hole(root, Vector2.Zero, Vector2.Zero);
                _PlaceBubble(size, new Rect(0, 0, 0, 0), true);
                _PointAtNoticeCell(root, hint);
                return;
        }
        if (!_TryTarget(hint, root, out var from, out var to, out var hole))
        {
            // The target is not there (another scene, a closed form): nothing is blocked until it is.
            _ShowParts(false, false);
            return;
        }
        _ShowParts(true, hint.Kind == EGuideHintKind.E_Drag);
        _Hole(root, new Vector2(hole.X + hole.Width / 2, hole.Y + hole.Height / 2), new Vector2(hole.Width, hole.Height));
        if (m_Ring != null)
        {
            m_Ring.AnchoredPosition = new Vector2(hole.X + hole.Width / 2, hole.Y + hole.Height / 2);
            m_Ring.SizeDelta = new Vector2(hole.Width, hole.Height);
        }
        if (m_RingTo != null && hint.Kind == EGuideHintKind.E_Drag)
        {
            m_RingTo.AnchoredPosition = to;
            m_RingTo.SizeDelta = m_HoleSize;
        }
        TargetOnScreen = (_ToScreen(root, from), _ToScreen(root, to));
        var hand = _HandPoint(hint.Kind, from, to);
        if (m_Hand != null) m_Hand.AnchoredPosition = hand;
        HandScreenPoint = _ToScreen(root, hand);
        var span = new Rect(MathF.Min(hole.X, to.X - m_HoleSize.X / 2), MathF.Min(hole.Y, to.Y - m_HoleSize.Y / 2), 0, 0);
        span.Width = MathF.Max(hole.X + hole.Width, to.X + m_HoleSize.X / 2) - span.X;
        span.Height = MathF.Max(hole.Y + hole.Height, to.Y + m_HoleSize.Y / 2) - span.Y;
        _PlaceBubble(size, span, false);
    }

    // A notice about a place of the world (a cell set) also shows it, though a tap anywhere goes on.
    private void _PointAtNoticeCell(RectTransform root, GuideHint hint)
    {
        var at = hint.Cell == Vector2.Zero ? null : UIServices.World.GuideCellOnScreen(hint.Cell);
        bool shown = at != null && _ToLocal(root, at.Value, out var local);
        m_Ring?.GameObject.SetActive(shown);
        m_Hand?.GameObject.SetActive(shown);
        if (!shown) return;
        _ToLocal(root, at!.Value, out local);
        if (m_Ring != null)
        {
            m_Ring.AnchoredPosition = local;
            m_Ring.SizeDelta = m_HoleSize;
        }
        var hand = _HandPoint(EGuideHintKind.E_Tap, local, local);
        if (m_Hand != null) m_Hand.AnchoredPosition = hand;
        HandScreenPoint = _ToScreen(root, hand);
    }

    // The fingertip taps on the target, or travels along the drag and rests at its end.
    private Vector2 _HandPoint(EGuideHintKind kind, Vector2 from, Vector2 to)
    {
        if (kind != EGuideHintKind.E_Drag) return from + new Vector2(0, -MathF.Abs(MathF.Sin(m_ShownTime * 4)) * 14);
        var t = m_ShownTime % (DragSeconds + DragRestSeconds) / DragSeconds;
        t = MathF.Min(1, t);
        t = t * t * (3 - 2 * t);
        return Vector2.Lerp(from, to, t);
    }

    private bool _TryTarget(GuideHint hint, RectTransform root, out Vector2 from, out Vector2 to, out Rect hole)
    {
        from = to = Vector2.Zero;
        hole = default;
        if (hint.Kind == EGuideHintKind.E_Button) return _TryButton(hint, root, out from, out to, out hole);
        var far = new Vector2(-10000, -10000);
        Vector2? cell = hint.ItemId != 0 ? UIServices.World.GuideItemCell(hint.ItemId, hint.Cell, hint.Kind == EGuideHintKind.E_Drag ? hint.ToCell : far) : hint.Cell;
        if (cell == null || UIServices.World.GuideCellOnScreen(cell.Value) is not { } fromScreen) return false;
        var toScreen = hint.Kind == EGuideHintKind.E_Drag ? UIServices.World.GuideCellOnScreen(hint.ToCell) : fromScreen;
        if (toScreen == null) return false;
        if (!_ToLocal(root, fromScreen, out from) || !_ToLocal(root, toScreen.Value, out to)) return false;
        hole = new Rect(from.X - m_HoleSize.X / 2, from.Y - m_HoleSize.Y / 2, m_HoleSize.X, m_HoleSize.Y);
        return true;
    }

    private bool _TryButton(GuideHint hint, RectTransform root, out Vector2 from, out Vector2 to, out Rect hole)
    {
        from = to = Vector2.Zero;
        hole = default;
        var manager = UIManager.Instance;
        if (manager == null || !manager.UICache.TryGetValue(hint.FormId, out var form) || !form || !form.ActiveInHierarchy) return false;
        var target = form.Transform.Find(hint.ButtonPath);
        if (target == null || !target.GameObject.ActiveInHierarchy || !target.GameObject.TryGetComponent<RectTransform>(out _)) return false;
        if (hint.ReportsClick && target.GameObject.TryGetComponent<Button>(out var button) && button != m_WatchedButton)
        {
            _Unwatch();
            m_WatchedButton = button;
            button.OnClick.AddListener(OnTargetClicked);
        }
        if (!_TryRect(target, root, out from, out hole)) return false;
        to = from;
        return true;
    }

    // A UI element's rectangle in the form's space, widened by the button margin, and its centre.
    private bool _TryRect(Transform target, RectTransform root, out Vector2 centre, out Rect hole)
    {
        centre = Vector2.Zero;
        hole = default;
        if (!target.GameObject.TryGetComponent<RectTransform>(out var rect)) return false;
        var camera = target.GameObject.GetComponentInParent<Canvas>()?.EventCamera;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            if (!_ToLocal(root, RectTransformUtility.WorldToScreenPoint(camera, corner), out var p)) return false;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        hole = new Rect(minX - m_ButtonMargin, minY - m_ButtonMargin, maxX - minX + 2 * m_ButtonMargin, maxY - minY + 2 * m_ButtonMargin);
        centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        return true;
    }

    private bool _ToLocal(RectTransform root, Vector2 screen, out Vector2 local)
        => RectTransformUtility.ScreenPointToLocalPointInRectangle(root, screen, CanvasCamera, out local);

    private Vector2 _ToScreen(RectTransform root, Vector2 local)
        => RectTransformUtility.WorldToScreenPoint(CanvasCamera, root.Transform.TransformPoint(new Vector3(local, 0)));

    // Four dim bands round the clear rectangle; a hole of no size leaves the whole screen dimmed.
    private void _Hole(RectTransform root, Vector2 centre, Vector2 size)
    {
        var full = root.Rect;
        float w = full.Width * 2, h = full.Height * 2;
        float left = centre.X - size.X / 2, right = centre.X + size.X / 2, bottom = centre.Y - size.Y / 2, top = centre.Y + size.Y / 2;
        Band(m_MaskTop, -w, top, w, h);
        Band(m_MaskBottom, -w, -h, w, bottom);
        Band(m_MaskLeft, -w, bottom, left, top);
        Band(m_MaskRight, right, bottom, w, top);
        var a = _ToScreen(root, new Vector2(left, top));
        var b = _ToScreen(root, new Vector2(right, bottom));
        HoleOnScreen = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

        static void Band(RectTransform? band, float x0, float y0, float x1, float y1)
        {
            if (band == null) return;
            band.AnchoredPosition = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            band.SizeDelta = new Vector2(MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    // Above the target when there is more room above it, else below, past the hand; kept on screen.
    private void _PlaceBubble(Rect screen, Rect target, bool centred)
    {
        if (m_Bubble == null) return;
        var bubble = m_Bubble.SizeDelta;
        float halfW = screen.Width / 2, halfH = screen.Height / 2;
        float x = centred ? 0 : target.X + target.Width / 2;
        x = Math.Clamp(x, -halfW + bubble.X / 2 + 12, halfW - bubble.X / 2 - 12);
        float y;
        if (centred) y = 0;
        else
        {
            float above = halfH - (target.Y + target.Height);
            float below = target.Y + halfH;
            const float handLength = 120;
            y = above >= below || below < bubble.Y + handLength
                ? target.Y + target.Height + 24 + bubble.Y / 2
                : target.Y - handLength - bubble.Y / 2;
            y = Math.Clamp(y, -halfH + bubble.Y / 2 + 12, halfH - bubble.Y / 2 - 12);
        }
        m_Bubble.AnchoredPosition = new Vector2(x, y);
    }

    private void _ShowParts(bool shown, bool drag)
    {
        _ShowMasks(shown);
        bool pointing = shown && m_Shown is { Kind: not EGuideHintKind.E_Notice };
        m_Ring?.GameObject.SetActive(pointing);
        m_Hand?.GameObject.SetActive(pointing);
        m_RingTo?.GameObject.SetActive(pointing && drag);
        m_Bubble?.GameObject.SetActive(shown);
        if (!shown) HoleOnScreen = default;
    }
}
