using Engine;
using Engine.UI;
using GameDefine;
using GameEvent.DataEvent;
using GameTools;

/// <summary>
/// The stage HUD: the time left as text and bar, the guests still to come, one widget per condition
/// of the stage in one row, and the two products in the chef's hands with a drop button each. It is
/// a cached form: made once, shown at every stage start and hidden when the scene change closes the
/// forms; while hidden it listens to nothing.
/// </summary>
public partial class StageMainUI : UIBase
{
    public Image? timeprogress;
    public Text? timeText;
    public Text? noTimeText;
    public Text? guestCountText;
    public Button? m_LeftHandDrop;
    public Button? m_RightHandDrop;
    public GameObject? m_LeftEmptyIcon;
    public GameObject? m_RightEmptyProductIcon;
    public RawImage? m_LeftProductIcon;
    public RawImage? m_RightProductIcon;
    public GameObject? newbieContainer;

    [NotCopied] private int m_LeftProductTypeId;
    [NotCopied] private int m_LeftProductInstanceId;
    [NotCopied] private int m_RightProductTypeId;
    [NotCopied] private int m_RightProductInstanceId;
    [NotCopied] private EventListenerSet? m_Listeners;
    // Shows a hand's picture once it loaded; made with the form, as a lambda's is at its first call.
    [NotCopied] private readonly Action<RawImage?> m_ShowLoaded = static loaded =>
    {
        if (loaded != null) loaded.Color = Color.White;
    };

    public int LeftProductTypeId => m_LeftProductTypeId;
    public int LeftProductInstanceId => m_LeftProductInstanceId;
    public int RightProductTypeId => m_RightProductTypeId;
    public int RightProductInstanceId => m_RightProductInstanceId;

    public override void OnLogicInit()
    {
        // The lambdas read the fields at click time, so one registration serves all later
        // products.
        m_LeftHandDrop?.OnClick.AddListener(() => OnDropClicked(m_LeftProductTypeId, m_LeftProductInstanceId));
        m_RightHandDrop?.OnClick.AddListener(() => OnDropClicked(m_RightProductTypeId, m_RightProductInstanceId));
        SetTransparent(m_LeftProductIcon);
        SetTransparent(m_RightProductIcon);
        newbieContainer?.SetActive(false);
    }

    public override void OnLogicStart() => SetTickInterval(1);

    public override void OnLogicActive(bool isActive)
    {
        if (isActive) Show();
        else Hide();
    }

    public override void OnLogicDestroy()
    {
        // Covers a form destroyed while still shown; after Hide it finds nothing listening and
        // returns.
        Unlisten();
        base.OnLogicDestroy();
    }

    private void Show()
    {
        ShowTimeMode();
        PrepareClockTexts();
        if (timeprogress != null) timeprogress.FillAmount = 1;
        RefreshGuestCount();
        // Comes before Listen, so that a count event finds its panel already recorded by type.
        ShowConditions();
        Listen();
    }

    private void Hide()
    {
        ClearConditions();
        // Reuses the drop handler to clear ids and icons, so the cached form opens with empty
        // hands next time; an empty hand passes 0 and is skipped.
        OnChefDropProduct(m_LeftProductInstanceId);
        OnChefDropProduct(m_RightProductInstanceId);
        Unlisten();
    }

    /// <summary>
    /// Summed anew at each read, so extra time granted during play shows at the next Update: at 80
    /// of 100 seconds the bar stands at 0.2, and 60 more seconds raise it to 0.5.
    /// </summary>
    private static float TotalTime => Data.StageMainData.confMissionTime + Data.StageMainData.extraMissionTime;

    private static float ElapsedTime => Data.StageMainData.elapsedTime;

    public override void Update()
    {
        var total = TotalTime;
        var elapsed = ElapsedTime;
        // With a total of 0 this branch is taken from the start, which keeps the division below
        // from dividing by zero.
        if (elapsed >= total)
        {
            if (timeText != null) timeText.Value = "00:00";
            if (timeprogress != null) timeprogress.FillAmount = 0;
            return;
        }
        if (timeprogress != null) timeprogress.FillAmount = 1 - elapsed / total;
        // Rounded down: of 120 seconds with 30.5 elapsed, 89.5 are left and 89 is shown.
        if (timeText != null) ShowSecondsLeft((int)MathF.Floor(total - elapsed));
    }

    // The clock's texts, one per second, are made when the stage shows (and kept for the stages to
    // come), so that the running clock builds no string while the guests are served. Past the longest
    // clock worth making ahead, a text is made when its second first comes.
    private const int KeptClockSeconds = 60 * 60;
    [NotCopied] private int m_SecondsShown = int.MinValue;
    [NotCopied] private string? m_SecondsText;

    private void PrepareClockTexts()
    {
        // The text of its longest count makes those below it.
        TimeTool.SecondToString(Math.Clamp((int)MathF.Ceiling(TotalTime), 0, KeptClockSeconds));
    }

    private void ShowSecondsLeft(int seconds)
    {
        if (seconds != m_SecondsShown || m_SecondsText == null)
        {
            m_SecondsShown = seconds;
            m_SecondsText = TimeTool.SecondToString(seconds);
        }
        timeText!.Value = m_SecondsText;
    }

    // A stage whose time sum is 0 or below has no time limit; the end checks use the same rule.
    private void ShowTimeMode()
    {
        var untimed = TotalTime <= 0;
        timeText?.GameObject.SetActive(!untimed);
        noTimeText?.GameObject.SetActive(untimed);
    }

    private void RefreshGuestCount()
    {
        var stage = GameManager.StageManager;
        if (guestCountText == null || stage == null) return;
        // With a maximum of 10 and an index of 3 it shows 7.
        guestCountText.Value = (stage.MaxGuestCount - stage.CurGuestIndex).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Built once and kept, so RemoveAll works on the same set that AddAll registered.
    /// </summary>
    private EventListenerSet Listeners => m_Listeners ??= new EventListenerSet()
        .On<int, int, int>(GameDefine_Event.E_OnChefHandProduct, OnChefHandProduct)
        .On<int>(GameDefine_Event.E_OnChefDropProduct, OnChefDropProduct)
        .On(GameDefine_Event.E_AriseGuest, RefreshGuestCount)
        .On(MissionEvent.Resurgence, RefreshGuestCount)
        .On<bool>(NewbieGuideEventEnum.DiscardProductActive, OnDiscardProductActive);

    private void Listen()
    {
        // Keeps a repeated Show from registering twice. Without an event module the condition
        // listener is left off too, so both go on and off together.
        if (Listeners.IsListening || GameManager.eventModule == null) return;
        Listeners.AddAll(GameManager.eventModule);
        ListenConditions(true);
    }

    private void Unlisten()
    {
        // Tests the field, not the property, so a form that never listened does not build the set
        // here.
        if (m_Listeners is not { IsListening: true }) return;
        ListenConditions(false);
        m_Listeners.RemoveAll(GameManager.eventModule);
    }

    private void OnChefHandProduct(int hand, int productTypeId, int instanceId)
    {
        switch (hand)
        {
            case 2:
                ShowHand(m_RightProductIcon, m_RightEmptyProductIcon, productTypeId, m_ShowLoaded);
                m_RightProductTypeId = productTypeId;
                m_RightProductInstanceId = instanceId;
                break;
            case 1:
                ShowHand(m_LeftProductIcon, m_LeftEmptyIcon, productTypeId, m_ShowLoaded);
                m_LeftProductTypeId = productTypeId;
                m_LeftProductInstanceId = instanceId;
                break;
        }
    }

    private static void ShowHand(RawImage? picture, GameObject? emptyIcon, int productTypeId, Action<RawImage?> shown)
    {
        emptyIcon?.SetActive(false);
        var path = StageManager.GetProductIconPath(productTypeId, 0);
        if (path == null || picture == null) return;
        RawImageLoader.LoadAndSetIcon(path, picture, shown);
    }

    private void OnChefDropProduct(int instanceId)
    {
        // Without this test, 0 would match an empty left hand.
        if (instanceId == 0) return;
        if (m_LeftProductInstanceId == instanceId)
        {
            EmptyHand(m_LeftProductIcon, m_LeftEmptyIcon);
            m_LeftProductTypeId = 0;
            m_LeftProductInstanceId = 0;
        }
        else if (m_RightProductInstanceId == instanceId)
        {
            EmptyHand(m_RightProductIcon, m_RightEmptyProductIcon);
            m_RightProductTypeId = 0;
            m_RightProductInstanceId = 0;
        }
    }

    private static void EmptyHand(RawImage? picture, GameObject? emptyIcon)
    {
        if (picture != null) picture.Texture = null;
        SetTransparent(picture);
        emptyIcon?.SetActive(true);
    }

    private static void SetTransparent(RawImage? picture)
    {
        if (picture != null) picture.Color = new Color(1, 1, 1, 0);
    }

    private void OnDiscardProductActive(bool value) => newbieContainer?.SetActive(value);

    /// <summary>
    /// Changes nothing on the HUD itself: ids and icons stay until E_OnChefDropProduct arrives.
    /// </summary>
    private static void OnDropClicked(int productTypeId, int instanceId)
        => GameManager.eventModule?.Dispatch(GameDefine_Event.E_DROP_HAND_PRODUCT, productTypeId, instanceId);
}
