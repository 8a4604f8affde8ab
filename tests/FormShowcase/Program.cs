/*
 * Runs the game with an extra object that walks through a fixed list of forms. FormTour waits
 * until the main world exists, then lets elapsed time and an index decide when the next stop is
 * due; it hides the previous form, logs the name and shows the next. For guide pictures it first
 * puts a OneGuideStep in front of the game's progression. After the last stop the game keeps
 * running with that form left as it is.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using GameModule.UIForm.DeviceUpgrade;
using GameModule.UIForm.FunctionUnlock.Data;
using GameModule.UIForm.RoleUnlock.Data;
using GameModule.UIForm.UnlockDevice.Data;

return GameHost.Run(args, GameIdentity.HostOptions, () =>
{
    new GameObject("GameStart").AddComponent<GameStart>();
    var tour = new GameObject("FormTour");
    // Keeps the tour object alive across scene loads, since the world appears only later.
    EngineObject.DontDestroyOnLoad(tour);
    tour.AddComponent<FormTour>();
});

/// <summary>
/// Once the world stands, opens the shared feedback forms one after another, five seconds apart, each
/// over the world, and logs which one is up so that screenshots can be matched to it.
/// </summary>
internal sealed class FormTour : Behaviour
{
    private const float Gap = 5;
    /// <summary>
    /// A negative value means that the world has not been seen yet.
    /// </summary>
    private float _worldSince = -1;
    private int _next;
    private UIDefine _open;

    /// <summary>
    /// Param is a function so that its data is built when the stop is shown; Award, for example,
    /// reads the screen size then. Names are more than labels: "shortage popup" triggers an extra
    /// step, and the number ending a guide picture's name is parsed as its step.
    /// </summary>
    private readonly (string Name, UIDefine Id, Func<object?> Param)[] _stops =
    {
        ("award flight", UIDefine.AwardEffect, Award),
        ("level-up", UIDefine.LevelUp, () => new float[] { 2, 4 }),
        ("function unlock", UIDefine.FunctionUnlock, () => new FunctionUnlockPanelData { lastUserLevel = 1, currentUserLevel = 3 }),
        ("device upgrade", UIDefine.DeviceUpgrade, () => null),
        ("shortage popup", UIDefine.DeviceUpgrade, () => null),
        ("unlock device", UIDefine.UnlockDevice, () => new UnlockDevicePanelData { deviceId = 40000006 }),
        ("role unlock", UIDefine.RoleUnlock, () => new RoleUnlockPanelData { chefId = 10000002 }),
        ("guide picture 1", UIDefine.MainWorld_GuidForm, () => null),
        ("guide picture 5", UIDefine.MainWorld_GuidForm, () => null),
        ("guide picture 6", UIDefine.MainWorld_GuidForm, () => null),
        ("order board", UIDefine.OrderForm, () => null),
        ("restart screen", UIDefine.MissionRestart, () => null),
        ("hard settlement", UIDefine.StageWinForm_Hard, () => null),
        ("hard popup", UIDefine.StageInfo_Hard, () => 1),
    };

    private static object Award()
    {
        var data = new AwardEffectPanelData { isAfterServer = false };
        var from = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        data.AddAwardEffectData(new AwardEffectData { cfgId = MoneyDefine.Sun, awardCount = 120, awardScenePostion = from });
        data.AddAwardEffectData(new AwardEffectData { cfgId = MoneyDefine.Diamond, awardCount = 30, awardScenePostion = from + new Vector3(-200, 80, 0) });
        data.AddAwardEffectData(new AwardEffectData { cfgId = GameTools.Capsule.CapsuleTool.ExperienceId, awardCount = 15, awardScenePostion = from + new Vector3(200, 80, 0) });
        return data;
    }

    public override void Update()
    {
        if (GameManager.mainWorldMapItemManager?.MainWorldLogic == null) return;
        if (_worldSince < 0) _worldSince = Time.UnscaledTime;
        // The first form is due 3 seconds after the world is seen and the others every 5: index 2
        // at 3 + 2 * 5 = 13 seconds. Unscaled time keeps the schedule going if a form pauses game
        // time.
        if (_next >= _stops.Length || Time.UnscaledTime - _worldSince < 3 + _next * Gap) return;
        // Hiding comes first because neighbouring stops can share a form, as the guide pictures
        // do; the other way round would hide the one just shown.
        _Hide(_open);
        var (name, id, param) = _stops[_next++];
        if (id == UIDefine.MainWorld_GuidForm)
        {
            // The picture of the step named last, whatever step the guide is at.
            var shown = int.Parse(name[(name.LastIndexOf(' ') + 1)..]);
            // Unwraps the step set by an earlier stop, so going from picture 1 to 5 to 6 wraps the
            // real progression each time instead of nesting wrappers.
            var game = UIServices.Progression is OneGuideStep tour ? tour.Game : UIServices.Progression;
            UIServices.Progression = new OneGuideStep(game, shown);
        }
        // Set at every stop, so each form opens with the same amount.
        Data.User.Sun = 150;
        Log.Info($"tour: {name}");
        UIManager.ShowUI(id, param());
        _open = id;
        // Posted to run later instead of at once, because the popup is reached through the form
        // that ShowUI has only just been asked for.
        if (name == "shortage popup") MainThread.Post(_ShowShortage);
    }

    private static void _ShowShortage()
    {
        // Each link may be missing, for instance when the form is not in the cache yet; the popup
        // is then simply not shown.
        var form = UIManager.Instance?.UICache.GetValueOrDefault((int)UIDefine.DeviceUpgrade)?.GetComponent<DeviceUpgradePanel>();
        form?.deviceInfoLayer?.lackPopup?.Show(MoneyDefine.Diamond);
    }

    private static void _Hide(UIDefine id)
    {
        if (id == UIDefine.None) return;
        var form = UIManager.Instance?.UICache.GetValueOrDefault((int)id);
        // Only deactivates the object; its entry stays in the cache.
        form?.SetActive(false);
    }
}

/// <summary>The game's progression, but with the guide standing at one step that nothing completes.</summary>
internal sealed class OneGuideStep(IUiProgression game, int step) : IUiProgression
{
    public IUiProgression Game => game;
    public bool IsFunctionOpen(FunctionEnum function) => game.IsFunctionOpen(function);
    public bool IsConditionPass(string conditions, string separator) => game.IsConditionPass(conditions, separator);
    /// <summary>
    /// Guide questions are answered from the fixed step, while function and condition checks still
    /// go to the wrapped game.
    /// </summary>
    public bool IsCanShowGuide(int stepId) => stepId == step;
    public void GuideStepComplete(int stepId) { }
    public int CurrentGuideStep() => step;
}
