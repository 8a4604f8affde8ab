using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using GameModule.SceneLogic.SolidObjTouch;
using Kvb.Ui.GameModule.Obj;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>How a canteen player plays: each choice it makes is one a player may make.</summary>
internal enum CanteenStyle
{
    /// <summary>Serves every guest as soon as it can, and fetches only what a guest asks for.</summary>
    Well,
    /// <summary>Serves when the dice say so: slow, with taps on whatever is in the canteen in between.</summary>
    Badly,
}

/// <summary>
/// A player in a running canteen, who looks at what the canteen shows and touches it through the
/// headless host's input, on the stepped clock: a guest's bubble at the desk calls the waiter, a
/// free table then seats the guest; a product on a device sends the chef for it; the bubble of a
/// guest waiting for what the chef holds has it served; a guest's bubble at the check-out desk has
/// the waiter ring it up; a dirty table is tapped clean and an idle drink machine tapped to pour.
/// </summary>
internal sealed class CanteenPlayer
{
    private const int DinnerTableType = 4, CheckOutDesk = 40000003;
    /// <summary>How long an ask stays answered: a fetch or a call the staff have not come to yet is not asked twice.</summary>
    private const float AskedFor = 6f;
    /// <summary>The stage time between two looks at the canteen.</summary>
    private const float Think = 0.25f;
    private readonly HeadlessHost _host;
    private readonly Random? _random;
    private readonly CanteenStyle _style;
    private readonly Dictionary<string, float> _asked = new();
    private float _clock;
    // Hands full of what nobody asks for stay so for a while before the player gives up on them.
    private float _fullSince = -1;

    public CanteenPlayer(HeadlessHost host, CanteenStyle style = CanteenStyle.Well, Random? random = null)
    {
        _host = host;
        _style = style;
        _random = random;
        if (style == CanteenStyle.Badly) Assert.NotNull(random);
    }

    /// <summary>The touches made, in order, each with the stage clock of its frame.</summary>
    public List<string> Log { get; } = new();

    private static StageManager Stage => GameManager.StageManager;

    private static SceneLogic_Stage? Scene => GameManager.SceneModule.ActiveScene as SceneLogic_Stage;

    /// <summary>Plays until the stage ends or the seconds of stage time run out; true when it ended.</summary>
    public bool PlayToTheEnd(float seconds)
    {
        for (var spent = 0f; spent < seconds; spent += Think)
        {
            if (Stage.IsStageEnd) return true;
            Act();
            _host.StepSeconds(Think);
            _clock += Think;
        }
        return Stage.IsStageEnd;
    }

    private void Act()
    {
        var scene = Scene;
        if (scene == null) return;
        if (_style == CanteenStyle.Badly && _random!.Next(3) == 0)
        {
            if (_random.Next(4) == 0) TapAnything();
            else if (_random.Next(20) == 0) Drop();
            return;
        }
        if (scene.CurrentStageState == EStageStateType.E_AllotContainer)
        {
            var table = Stage.AllDevices.FirstOrDefault(d => IsTable(d) && IsFree(d));
            if (table != null && Tap(table, "seat at table " + table.DeviceID)) return;
        }
        var guests = Stage.ActiveGuests.Where(g => g.IsBubbleShown && !g.IsDead).ToList();
        var chef = Stage.ChefRole;
        var held = chef?.HandProducts.Select(p => p.BaseData?.DataId ?? 0).ToList() ?? new List<int>();
        foreach (var guest in guests)
        {
            var needs = guest.GetNeedProductIdList();
            var key = "guest " + guest.GetInstanceID() + " " + string.Join("+", needs);
            if (WasAsked(key)) continue;
            var wantsTable = needs.Any(n => Stage.AllDevices.Any(d => d.DeviceTypeID == n && IsTable(d)));
            var ready = needs.Contains(CheckOutDesk)
                || (wantsTable && Stage.AllDevices.Any(d => IsTable(d) && IsFree(d)))
                || needs.Any(held.Contains);
            if (ready && TapBubble(guest, key)) return;
        }
        var stuck = chef != null && chef.IsHandFull && !guests.Any(g => g.GetNeedProductIdList().Any(held.Contains));
        if (!stuck) _fullSince = -1;
        else if (WaitedFull() && Drop()) return;
        foreach (var table in Stage.AllDevices.Where(d => IsTable(d) && d.ContainerState == EObjContainerStateType.E_WaitForCleanUp))
            if (!WasAsked("clean " + table.DeviceID) && Tap(table, "clean " + table.DeviceID)) return;
        Fetch(guests, held);
    }

    // What the guests ask for and the chef does not hold yet: its product off a device, or the
    // device started when it waits to be asked.
    private void Fetch(List<Obj_Guest> guests, List<int> held)
    {
        var chef = Stage.ChefRole;
        if (chef == null || chef.IsHandFull) return;
        // A guest's bubble asks for products, and for a table or the check-out desk by the device's id.
        var wanted = guests.SelectMany(g => g.GetNeedProductIdList()).Where(id => GameTable.TableManager.GetStageProductByID(id) != null).ToList();
        foreach (var id in held) wanted.Remove(id);
        foreach (var id in wanted.Distinct())
        {
            var key = "fetch " + id;
            if (WasAsked(key)) continue;
            var device = Stage.AllDevices.FirstOrDefault(d => d.GetLastProduct()?.BaseData?.DataId == id);
            if (device != null && Tap(device.GetLastProduct()!, key)) return;
            var maker = Stage.AllDevices.FirstOrDefault(d => GameTable.TableManager.GetStageDeviceByID(d.DeviceTypeID)?.ProductId == id
                && d.isCanIdleOperation && d.ContainerState == EObjContainerStateType.E_Idle && d.OwnProducts() == 0);
            if (maker != null && Tap(maker, key, "start " + maker.DeviceTypeID + " for " + id)) return;
        }
    }

    private bool WaitedFull()
    {
        if (_fullSince < 0) _fullSince = _clock;
        return _clock - _fullSince >= AskedFor;
    }

    /// <summary>The HUD's drop button under the chef's left hand.</summary>
    private bool Drop()
    {
        _fullSince = -1;
        if (Guide.GuidePlayer.Form<StageMainUI>(UIDefine.StageMainUI)?.m_LeftHandDrop is not { } button || !button.GameObject.ActiveInHierarchy) return false;
        TapScreen(UIManager.ScreenPointOf(button.Transform), "drop what the left hand holds");
        return true;
    }

    private void TapAnything()
    {
        var things = new List<(Obj Obj, string What)>();
        things.AddRange(Stage.AllDevices.Select(d => ((Obj)d, "device " + d.DeviceTypeID)));
        things.AddRange(Stage.ActiveProducts.Select(p => ((Obj)p, "product " + p.BaseData?.DataId)));
        if (things.Count > 0 && _random!.Next(2) == 0)
        {
            var (obj, what) = things[_random.Next(things.Count)];
            Tap(obj, "idle tap on " + what);
            return;
        }
        var guests = Stage.ActiveGuests.Where(g => g.IsBubbleShown).ToList();
        if (guests.Count > 0) TapBubble(guests[_random!.Next(guests.Count)], "idle tap on a bubble");
    }

    private bool WasAsked(string key) => _asked.TryGetValue(key, out var at) && _clock - at < AskedFor;

    private static bool IsTable(Obj_Device d) => GameTable.TableManager.GetStageDeviceByID(d.DeviceTypeID)?.DeviceType == DinnerTableType;

    private static bool IsFree(Obj_Device d) => d.ContainerState is EObjContainerStateType.E_Idle or EObjContainerStateType.E_ReadyForAllot && !d.IsDirty && !d.IsOnUse;

    private bool TapBubble(Obj_Guest guest, string key)
        => guest.HeadBubble is { } bubble && TapAt(bubble.GameObject, bubble, key);

    private bool Tap(Obj obj, string key, string? what = null) => obj is ISolidTouchable touchable && TapAt(obj.GameObject, touchable, key, what);

    // A touch where the target is the front-most thing that takes touches, clear of the HUD.
    private bool TapAt(GameObject root, ISolidTouchable target, string key, string? what = null)
    {
        if (Camera.Main is not { } camera || ScreenPointOf(root, target, camera) is not { } at) return false;
        _asked[key] = _clock;
        TapScreen(at, what ?? key);
        return true;
    }

    private void TapScreen(Vector2 at, string what)
    {
        var input = _host.Input;
        input.MousePosition = at;
        input.Press();
        _host.StepFrames(2);
        input.Release();
        _host.Step();
        Log.Add($"{Stage.StagePlayTime:F1}s {what}");
    }

    /// <summary>A screen point where a tap picks the guest's bubble, clear of the HUD; none when there is no such point.</summary>
    public static Vector2? BubblePoint(Obj_Guest guest)
        => guest.HeadBubble is { } bubble && Camera.Main is { } camera ? ScreenPointOf(bubble.GameObject, bubble, camera) : null;

    /// <summary>A screen point where a tap picks the object, clear of the HUD; none when there is no such point.</summary>
    public static Vector2? PointOf(Obj obj)
        => obj is ISolidTouchable touchable && Camera.Main is { } camera ? ScreenPointOf(obj.GameObject, touchable, camera) : null;

    /// <summary>The touchable a tap at a screen point picks in the canteen, as its touch picks it; none for empty floor.</summary>
    public static ISolidTouchable? PickedAt(Vector2 screen)
    {
        if (Camera.Main is not { } camera) return null;
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return FrontTouchable(new Vector2(w.X, w.Y));
    }

    private static Vector2? ScreenPointOf(GameObject root, ISolidTouchable target, Camera camera)
    {
        foreach (var collider in root.GetComponentsInChildren<Collider2D>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            var b = collider.Bounds;
            for (var i = 0; i < 25; i++)
            {
                // The middle first, then a grid around it.
                var (u, v) = i == 0 ? (0.5f, 0.5f) : (0.1f + 0.2f * ((i - 1) % 5), 0.1f + 0.2f * ((i - 1) / 5 % 5));
                var world = new Vector2(b.X + b.Width * u, b.Y + b.Height * v);
                if (!collider.OverlapPoint(world) || !Picks(FrontTouchable(world), target, root)) continue;
                var screen = camera.WorldToScreenPoint(new Vector3(world, 0));
                var point = new Vector2(screen.X, screen.Y);
                var r = camera.PixelRect;
                if (point.X < 1 || point.Y < 1 || point.X > r.Width - 1 || point.Y > r.Height - 1 || EventSystem.IsPointerOverUI(point)) continue;
                return point;
            }
        }
        return null;
    }

    private static bool Picks(ISolidTouchable? picked, ISolidTouchable target, GameObject root)
    {
        if (picked == null) return false;
        if (ReferenceEquals(picked, target)) return true;
        for (var t = (picked as Component)?.Transform; t != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    // The touchable the canteen's touch picks at a world point: the first collider in front that names one.
    private static ISolidTouchable? FrontTouchable(Vector2 world)
    {
        foreach (var collider in Physics2D.OverlapPointAll(world))
        {
            var obj = collider.GameObject;
            var touchable = obj.Name == Obj_HeadBubble_Order.k_ObjectName
                ? obj.GetComponent<ISolidTouchable>()
                : (obj.GetComponent<ObjColliderAgent>() ?? obj.Transform.Parent?.GameObject.GetComponent<ObjColliderAgent>())?.SolidTouchable;
            if (touchable != null) return touchable;
        }
        return null;
    }
}
