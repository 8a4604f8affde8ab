using Engine;
using Engine.UI;
using GameData.Data;
using GameServer;
using GameServer.User;
using GameTable;
using GameTools.Capsule;
using Game.Tests.Server;
using Game.Tests.UI.Feedback;

namespace Game.Tests.UI;

/// <summary>
/// The start of the economy form tests: the forms served from their content templates in a headless
/// window, a clock the test sets, the time, event and ads modules, a stand-in for the award effect
/// that records its openings, the currency rows and a fresh account. The singletons the forms touch
/// are reset on the way in and out.
/// </summary>
public sealed class EconomyFormBed : IDisposable
{
    public const int SUN = 71000001, GOLD = 71000002, DIAMOND = 71000003, POWER = 71000004;
    private const int AwardEffect = 28;

    private static readonly Action[] AccountResets =
    {
        Singletons.Reset<Data>, Singletons.Reset<DataCenter>, Singletons.Reset<CapsuleTool>, Singletons.Reset<ServerUser>,
        Singletons.Reset<ServerItemTool>, Singletons.Reset<ServerStatistical>, Singletons.Reset<ServerFlyBox>, Singletons.Reset<ConditionManager>,
    };

    public readonly UiTestFixture F;
    public DateTime Now = new(2024, 5, 10, 12, 0, 0, DateTimeKind.Local);
    private readonly Action[] _resets;
    private readonly List<GameObject> _holders = new();

    /// <param name="resets">The singletons of the tested forms' services, reset beside the account's.</param>
    /// <param name="forms">The forms under test, each served from its content template.</param>
    public EconomyFormBed(Action[] resets, params (int Id, string Path)[] forms)
    {
        F = new UiTestFixture([.. forms, (AwardEffect, "UI/Probe/AwardEffect")]);
        _resets = [.. AccountResets, .. resets];
        RecordingForm.Openings.Clear();
        foreach (var reset in _resets) reset();
        SystemTime.UseSource(() => Now.ToUniversalTime());
        Engine.PlayerPrefs.Use(new MemoryKeyValueStore());
        GameManager.timeModule = Holder<TimeManager>();
        GameManager.eventModule = Holder<EventManager>();
        GameManager.AdsManager = Holder<AdsManager>();
        foreach (var (_, path) in forms) F.Assets.AddContent(path);
        F.Assets.Add("UI/Probe/AwardEffect", () =>
        {
            var go = UiForms.FormRoot("AwardEffect");
            // The real effect lets taps through; so must its stand-in.
            go.GetComponent<Image>()!.RaycastTarget = false;
            go.AddComponent<RecordingForm>().FormId = AwardEffect;
            return go;
        });
        F.Tables.Resource("CurrencyConfig",
            new TableCurrencyConfig { Id = SUN, CurrencyImagePath = "Art/currency/sun" },
            new TableCurrencyConfig { Id = GOLD, CurrencyImagePath = "Art/currency/coin" },
            new TableCurrencyConfig { Id = DIAMOND, CurrencyImagePath = "Art/currency/gem" },
            new TableCurrencyConfig { Id = POWER, CurrencyImagePath = "Art/currency/lightning" });
    }

    /// <summary>A module on its own object, destroyed with the bed.</summary>
    public T Holder<T>() where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        _holders.Add(go);
        return go.AddComponent<T>();
    }

    public static int Owned(int id) => CapsuleTool.Instance.GetCapsuleData(id)?.ownedCount ?? 0;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) F.Host.Step();
    }

    /// <summary>Moves the clock on by whole seconds, a frame and the time manager's tick each.</summary>
    public void Seconds(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Now = Now.AddSeconds(1);
            F.Host.Step(1f);
            GameManager.timeModule.InternalTick(new TimeInfo(1, 1f));
        }
    }

    public void Dispose()
    {
        foreach (var holder in _holders) GameObject.Destroy(holder);
        GameManager.timeModule = null!;
        GameManager.eventModule = null!;
        GameManager.AdsManager = null!;
        foreach (var reset in _resets) reset();
        SystemTime.Reset();
        Engine.PlayerPrefs.Close();
        F.Dispose();
    }
}
