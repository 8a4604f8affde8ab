/*
 * Shows the player's level, currencies and power on the world screen and wires its buttons.
 * OnLogicInit binds the clicks and hides the parts that later refreshes may turn on; OnLogicStart
 * then fills in the values from the current data. After that the bus events listed in Listeners
 * call the matching refresh methods, while OnRegisterEvent adds or removes that one set as the
 * screen is enabled or disabled. Power is also redrawn from Update, so its recovery time moves on
 * between events. The refresh methods take no values from their callers: they read the shared game
 * data, so they can be repeated freely.
 */
using GameEvent.SystemEvent;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData;
using GameData.Data;
using GameEvent.DataEvent;
using GameTable;
using GameTools;

/// <summary>
/// The heads-up screen of the world: level and experience, power with the time to the next point,
/// sun, gold and diamonds; the buttons of the open system functions (growing in when a function
/// opens), their red dots, the online gift countdown, the next level award, the sound switch and
/// the shovel mode that slides the other controls away.
/// </summary>
public partial class MainWorld_MainUI : UIBase
{
    /// <summary>
    /// The shovel mode slides these four groups by their local position, with zero on the sliding
    /// axis as the place to return to.
    /// </summary>
    public Transform? topLeftAniContainer, topRightAniContainer, bottomLeftAniContainer, bottomRightAniContainer;
    /// <summary>The level, power, sun and diamond groups, which only <see cref="HideAllItem"/> drives.</summary>
    public GameObject? m_LevelButton, m_EnergyButton, m_PhysicalPowerPanel, m_SunPanel, m_SunIcon, m_DiamondPanel, m_DiamondIcon;
    public Text? levelText;
    public Image? expProgressImage;
    public Text? powerText, powerTimeText;
    public Button? powerShopButton, shopButton;
    public Text? diamondText;
    public Button? diamondShopButton;
    public Text? sunText;
    public Text? goldText;
    public Button? m_ShovelBtn, m_SetupBtn, m_VoiceBtn;
    public GameObject? voiceOffIcon;
    public Button? m_TaskButton, m_OrderButton, m_UpgradeButton, m_AchievementButton, m_IllustratedButton, m_MissionButton;
    public GameObject? taskGuideEffect, missionGuideEffect;
    public GameObject? onlineAwardContainer, onlineAwardEffect;
    public Button? onlineAwardButton;
    public Text? onlineCountdownText;
    /// <summary>
    /// Two looks of the same gift; the one not in use is scaled to zero.
    /// </summary>
    public Transform? onlineAwardButtonClose, onlineAwardButtonOpen;
    public GameObject? levelAwardContainer, levelAwardEffect;
    public Button? levelAwardButton;
    public Text? levelAwardText;
    public GameObject? gmContainer, gmInputContainer;
    public Button? gmButton, gmSuerButton;
    public GameObject? m_AchievementRedDotImage, m_TaskRedDotImage, m_OrderRedDotImage;

    /// <summary>
    /// Functions already unlocked whose buttons wait for the unlock panel's flying icon.
    /// </summary>
    [NotCopied] public readonly List<FunctionEnum> openSystemList = new();
    /// <summary>
    /// Stays null until the screen is first enabled.
    /// </summary>
    [NotCopied] private EventListenerSet? m_Listeners;

    /// <summary>The shovel button's place when the mode is off and when it is on.</summary>
    public const float ShovelOffX = -90, ShovelOnX = -840;

    public override void OnLogicInit()
    {
        m_SetupBtn?.GameObject.SetActive(false);
        Bind(diamondShopButton, () => UIManager.ShowUI(UIDefine.ShopPanel));
        Bind(shopButton, () => UIManager.ShowUI(UIDefine.ShopPanel));
        // The same shop form as the other shop buttons, but with data that asks for the energy
        // page.
        Bind(powerShopButton, () => UIManager.ShowUI(UIDefine.ShopPanel, new ShopPanelData { showPage = ShopPageEnum.Energy }));
        Bind(m_ShovelBtn, OnShovelClick);
        Bind(m_VoiceBtn, OnVoiceClick);
        Bind(m_MissionButton, OnMissionClick);
        Bind(m_OrderButton, OnOrderClick);
        Bind(m_TaskButton, OnTaskClick);
        Bind(m_AchievementButton, () => UIManager.ShowUI(UIDefine.AchievementForm));
        Bind(m_UpgradeButton, () => UIManager.ShowUI(UIDefine.DeviceUpgrade));
        Bind(onlineAwardButton, () => UIManager.ShowUI(UIDefine.OnlineAward));
        Bind(levelAwardButton, () => UIManager.ShowUI(UIDefine.UserLevelAward));
        Bind(gmButton, () => gmInputContainer?.SetActive(!gmInputContainer.ActiveSelf));
        // Hidden until a refresh finds a reason to show them, so nothing glows before the data has
        // been read.
        gmInputContainer?.SetActive(false);
        onlineAwardEffect?.SetActive(false);
        levelAwardEffect?.SetActive(false);
        m_AchievementRedDotImage?.SetActive(false);
        m_TaskRedDotImage?.SetActive(false);
        gmContainer?.SetActive(false);
        _InitSystemFunction();
    }

    /// <summary>
    /// A control missing from the form is skipped, and the rest still work. Listeners are added,
    /// not replaced, so binding twice would run an action twice per click.
    /// </summary>
    private static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>Clears the screen down to the stage button: the level, energy, power, setup, shovel and diamond groups go.</summary>
    public void HideAllItem()
    {
        m_LevelButton?.SetActive(false);
        m_EnergyButton?.SetActive(false);
        m_PhysicalPowerPanel?.SetActive(false);
        m_SetupBtn?.GameObject.SetActive(false);
        m_ShovelBtn?.GameObject.SetActive(false);
        m_DiamondPanel?.SetActive(false);
        // Switched on explicitly, so the stage button shows even if its function is not open yet.
        m_MissionButton?.GameObject.SetActive(true);
    }

    // The bus keys and what each refreshes.
    private EventListenerSet Listeners => m_Listeners ??= new EventListenerSet()
        .On(RedDotEventEnum.RedDotCheck, _UpdateRedDotA)
        .On(UserDateEvent.DIAMOND_COUNT_CHANGE, _UpdateDiamond)
        .On(UserDateEvent.SUN_COUNT_CHANGE, _UpdateSun)
        .On(UserDateEvent.GOLD_COUNT_CHANGE, _UpdateGold)
        .On(UserDateEvent.LEVEL_CHANGE, _UpdateLevel)
        .On(UserDateEvent.EXP_CHANGE, _UpdateLevel)
        .On(UserDateEvent.POWER_CHANGE, _UpdatePower)
        .On(OnlineAwardDataEventEnum.DATA_CHANGE, _UpdateOnlineAward)
        .On(UserLevelAwardDataEventEnum.DATA_CHANGE, _UpdateLevelAward)
        .On(FunctionUnlockPanelEventEnum.FLY_ICON_COMPLETE, _OnFlyIconComplete)
        .On<SystemFunctionEvent>(SystemFunctionEventEnum.OpenFunction, _OnOpenFunction)
        .On<NewbeGuideEvent>(NewbieGuideEventEnum.EnterStep, _OnEnterGuideStep);

    public override void OnRegisterEvent()
    {
        // Enabling goes through the property, which builds the set on first use; disabling goes
        // through the field, so a screen that was never enabled builds nothing just to remove it.
        if (m_IsBehaviourEnable) Listeners.AddAll(GameManager.eventModule);
        else m_Listeners?.RemoveAll(GameManager.eventModule);
    }

    public override void OnLogicDestroy()
    {
        // The time module holds a reference to this screen's countdown, and without the removal it
        // would go on calling it after the screen is destroyed.
        GameManager.timeModule?.RemovePerSecondFunction(_OnlineCountdowning);
        base.OnLogicDestroy();
    }

    public override void OnLogicStart()
    {
        SetTickInterval(1);
        _UpdateDiamond();
        _UpdateSun();
        _UpdateGold();
        _UpdateLevel();
        _UpdatePower();
        _UpdateGuide();
        _UpdateOnlineAward();
        _UpdateLevelAward();
        _UpdateVoice();
    }

    public override void OnLogicActive(bool isActive)
    {
        // Red dot events are not heard while the listeners are off, so the dots are read again
        // when the screen comes back.
        if (isActive) _UpdateRedDotB();
    }

    /// <summary>
    /// Repeating this is cheap for the texts, because SetText drops values that have not changed.
    /// </summary>
    public override void Update() => _UpdatePower();

    /// <summary>
    /// The invariant culture keeps the numbers the same whatever the system's language settings.
    /// </summary>
    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void _UpdateDiamond() => SetText(diamondText, Whole(Data.User.Diamond));

    public void _UpdateSun() => SetText(sunText, Whole(Data.User.Sun));

    public void _UpdateGold() => SetText(goldText, Whole(Data.User.Gold));

    public void _UpdateLevel()
    {
        var user = Data.User;
        SetText(levelText, Whole(user.Level));
        var row = TableManager.GetUserLevelByID(user.Level);
        // The cast keeps the fraction: 30 experience in a row that needs 120 fills 0.25 of the
        // bar. A missing row or a need of zero or less gives an empty bar and avoids the division.
        if (expProgressImage != null) expProgressImage.FillAmount = row == null || row.Exp <= 0 ? 0 : (float)user.Exp / row.Exp;
        // Whether the level award glows depends on the user's level, so it is refreshed along with
        // it.
        _UpdateLevelAward();
    }

    public void _UpdatePower()
    {
        var user = Data.User;
        SetText(powerText, Whole(user.Power));
        // One point below the maximum still shows the recovery time; at the maximum or above it
        // the text is MAX.
        SetText(powerTimeText, user.Power < user.MaxPower ? TimeTool.SecondToString(user.PowerRecoverResidueTime) : "MAX");
    }

    /// <summary>
    /// Without an audio module the icon stays hidden, as if the sound were on.
    /// </summary>
    public void _UpdateVoice() => voiceOffIcon?.SetActive(GameManager.AudioModule != null && !GameManager.AudioModule.voiceActive);

    private static void SetText(Text? text, string value)
    {
        // Assigned only on a real change, since the power texts come through here at each Update.
        if (text != null && text.Value != value) text.Value = value;
    }

    private void OnVoiceClick()
    {
        var audio = GameManager.AudioModule;
        if (audio == null) return;
        // The icon is refreshed after the switch because _UpdateVoice reads the state back from
        // the module.
        audio.SetVoiceActive(!audio.voiceActive);
        _UpdateVoice();
    }
}
