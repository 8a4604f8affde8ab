/*
 * Sets up what the stage HUD and the tutorial overlay need to be opened as real forms: content
 * templates, table rows, three managers and the current stage's data. Open shows a form and
 * returns its component; Play moves the stage clock and Dispatch raises events that the form may
 * hear. Clicks on the drop buttons come back as events and collect in Drops. The managers and the
 * data singletons are static, so the constructor resets the data and Dispose clears both.
 */
using Engine;
using Game.Tests.Server;
using Game.Tests.UI;
using GameDefine;
using GameTable;

namespace Game.Tests.Stage;

/// <summary>
/// The stage HUD and the tutorial overlay served from their content templates, with a stage manager,
/// the event bus, the time service and the stage rows they read. Records every drop request.
/// </summary>
public sealed class StageHudBed : IDisposable
{
    public const int StageId = 20000001, Burger = 30001001, Soup = 30001002;
    /// <summary>
    /// These serve both as ids of the condition config rows planted below and as the condition
    /// types the tests hand to the HUD, so the two must stay equal.
    /// </summary>
    public const int Served = 1, Hearts = 5, NoThrowAway = 11, NoMissedGuest = 12;

    public readonly UiTestFixture F = new((4, "UI/Forms/StageMainUI"), (25, "UI/Forms/StageMainNewbieGuide"));
    public readonly StageManager Stage;
    public readonly List<(int Type, int Instance)> Drops = new();

    public StageHudBed(float timer = 120)
    {
        // Stage data left by an earlier test would otherwise show in the HUD; it must be dropped
        // before CurStageId and the mission time are written below.
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        F.Assets.AddContent("UI/Forms/StageMainUI");
        F.Assets.AddContent("UI/Forms/StageMainNewbieGuide");
        F.Tables.Resource("StageMain", new TableStageMain { Id = StageId, CanteenId = 1, Timer = timer });
        F.Tables.Resource("StageProduct",
            new TableStageProduct { Id = Burger, StrId = "b", Type = 1, OrderIcon = { "hamburger" } },
            new TableStageProduct { Id = Soup, StrId = "s", Type = 1, OrderIcon = { "soup" } });
        F.Tables.Resource("GameConfig", new TableGameConfig { Id = 13, Value = "Art/food/" });
        F.Tables.Resource("VictoryFailureConditionConfig",
            new TableVictoryFailureConditionConfig { Id = Served, IconPath = "Art/people/man" },
            new TableVictoryFailureConditionConfig { Id = Hearts, IconPath = "Art/common/heart" },
            new TableVictoryFailureConditionConfig { Id = NoThrowAway, IconPath = "Art/common/wastebasket" },
            new TableVictoryFailureConditionConfig { Id = NoMissedGuest, IconPath = "0" });
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        Stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = Stage;
        Data.StageMainData.CurStageId = StageId;
        // The mission time is written straight into the data, next to the same value in the
        // StageMain row, because no stage start runs here to carry it over.
        Data.StageMainData.confMissionTime = timer;
        GameManager.eventModule.AddListener<int, int>(GameDefine_Event.E_DROP_HAND_PRODUCT, (type, instance) => Drops.Add((type, instance)));
    }

    public T Open<T>(UIDefine id) where T : UIBase
    {
        UIManager.ShowUI(id);
        // The host runs two frames after the request, so the form is looked up only once it has
        // had time to load and start.
        F.Host.Step();
        F.Host.Step();
        return F.Manager.UICache[(int)id].GetComponent<T>()!;
    }

    /// <summary>The stage clock runs on by the given seconds.</summary>
    public void Play(float seconds) => Data.StageMainData.elapsedTime += seconds;

    public void Dispatch<T, U, V>(GameDefine_Event e, T a, U b, V c) => GameManager.eventModule.Dispatch(e, a, b, c);

    public void Dispose()
    {
        // The slots are emptied and the data reset before the fixture, which owns the host and the
        // tables, is torn down.
        GameManager.StageManager = null!;
        GameManager.timeModule = null!;
        GameManager.eventModule = null!;
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        F.Dispose();
    }
}
