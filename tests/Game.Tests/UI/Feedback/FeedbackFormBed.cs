using Engine;
using Game.Tests.Server;
using GameTable;
using GameTools.Capsule;

namespace Game.Tests.UI.Feedback;

/// <summary>
/// The UI manager with the shared feedback forms served from their content templates, the level and
/// currency rows they read, a fresh account, the event bus and the time service; other forms are
/// probes that record what they were opened with.
/// </summary>
public sealed class FeedbackFormBed : IDisposable
{
    public static readonly (int Id, string Path)[] Forms =
    {
        (5, "UI/Forms/MainWorld_GuidForm"), (35, "UI/Forms/MainWorld_GuideHandForm"), (6, "UI/Forms/RoleUnlockPanel"), (13, "UI/Forms/LevelUpForm"),
        (28, "UI/Forms/AwardEffectPanel"), (29, "UI/Forms/FunctionUnlockPanel"), (32, "UI/Forms/DeviceUpgradePanel"),
        (33, "UI/Forms/UnlockDevicePanel"), (9, "UI/Probe/StageCondition"), (30, "UI/Probe/Shop"),
    };

    public readonly UiTestFixture F = new(Forms);

    public FeedbackFormBed(params string[] templates)
    {
        RecordingForm.Openings.Clear();
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<CapsuleTool>();
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        foreach (var (id, path) in Forms)
        {
            if (!path.StartsWith("UI/Probe/") && (templates.Length == 0 || templates.Contains(path))) F.Assets.AddContent(path);
            else
            {
                var formId = id;
                F.Assets.Add(path, () =>
                {
                    var go = UiForms.FormRoot(path.Split('/').Last());
                    go.AddComponent<RecordingForm>().FormId = formId;
                    return go;
                });
            }
        }
        F.Tables.Resource("UserLevel",
            new TableUserLevel { Id = 1, Exp = 20, Award = "0" },
            new TableUserLevel { Id = 2, Exp = 40, Award = "71000002:50" },
            new TableUserLevel { Id = 3, Exp = 80, Award = "71000002:80,71000003:5" },
            new TableUserLevel { Id = 4, Exp = 120, Award = "71000001:100" },
            new TableUserLevel { Id = 5, Exp = 180, Award = "71000001:50,71000003:5" },
            new TableUserLevel { Id = 6, Exp = 250, Award = "71000004:10" });
        F.Tables.Resource("CurrencyConfig",
            new TableCurrencyConfig { Id = 71000001, CurrencyImagePath = "Art/currency/sun" },
            new TableCurrencyConfig { Id = 71000002, CurrencyImagePath = "Art/currency/coin" },
            new TableCurrencyConfig { Id = 71000003, CurrencyImagePath = "Art/currency/gem" },
            new TableCurrencyConfig { Id = 71000004, CurrencyImagePath = "Art/currency/lightning" });
        F.Tables.Resource("PropConfig", new TablePropConfig { Id = 120000001, PropsIcon = "Art/common/box" });
        Data.User.Level = 1;
    }

    public T Open<T>(UIDefine id, object? param = null) where T : Component
    {
        UIManager.ShowUI(id, param);
        F.Host.Step();
        return Form<T>(id);
    }

    public T Form<T>(UIDefine id) where T : Component => F.Manager.UICache[(int)id].GetComponent<T>()!;

    /// <summary>The openings of the recording forms, in order: form id and parameter.</summary>
    public static List<(int Id, object? Param)> Openings => RecordingForm.Openings;

    public void Dispose()
    {
        GameManager.timeModule = null!;
        GameManager.eventModule = null!;
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<CapsuleTool>();
        F.Dispose();
    }
}

/// <summary>A stand-in form that records each opening and hides when closed.</summary>
public sealed class RecordingForm : UIBase
{
    // One list per test: the test classes run side by side.
    private static readonly AsyncLocal<List<(int Id, object? Param)>?> s_Openings = new();
    public static List<(int Id, object? Param)> Openings => s_Openings.Value ??= new();
    public int FormId;

    public override void SetParam(object? param) => Openings.Add((FormId, param));

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) GameObject.SetActive(false);
    }
}
