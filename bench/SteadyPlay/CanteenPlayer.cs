using System.Numerics;
using Engine;
using Engine.Backend;
using GameModule.SceneLogic.SolidObjTouch;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// A player who serves the canteen as a player would, through the headless input, so that the canteen
/// row measures guests that are seated, fed and rung up rather than a canteen left to fail: a guest's
/// bubble at the desk calls the waiter, a free table seats the guest, a product on a device sends the
/// chef for it, the bubble of a guest waiting for what the chef holds has it served, a guest at the
/// check-out desk is rung up, a dirty table is tapped clean and an idle maker tapped to start. It looks
/// every quarter second of play and makes one tap (press, two frames, release) at a time. Its own
/// thinking allocates: the driver counts those bytes apart (<see cref="Think"/> reports them).
/// </summary>
internal sealed class CanteenPlayer : IBenchPlayer
{
    private const int DinnerTableType = 4, CheckOutDesk = 40000003;
    private const float AskedFor = 6f, Every = 0.25f;
    private readonly Dictionary<string, float> _asked = new();
    private float _clock, _next;
    private int _releaseIn = -1;

    private static StageManager Stage => GameManager.StageManager;
    private static ScriptedInput? Input => Runtime.Input as ScriptedInput;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Called once a frame; returns the bytes its own thinking allocated on this thread.</summary>
    public long Think()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _clock += Time.DeltaTime;
        if (_releaseIn >= 0)
        {
            if (_releaseIn-- == 0) Input?.Release();
        }
        else if (_clock >= _next && Stage is { IsStageEnd: false } && GameManager.SceneModule.ActiveScene is SceneLogic_Stage scene)
        {
            _next = _clock + Every;
            Act(scene);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Act(SceneLogic_Stage scene)
    {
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
            if (ready && guest.HeadBubble is { } bubble && TapAt(bubble.GameObject, bubble, key)) return;
        }
        foreach (var table in Stage.AllDevices.Where(d => IsTable(d) && d.ContainerState == EObjContainerStateType.E_WaitForCleanUp))
            if (!WasAsked("clean " + table.DeviceID) && Tap(table, "clean " + table.DeviceID)) return;
        if (chef == null || chef.IsHandFull) return;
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
            if (maker != null && Tap(maker, key)) return;
        }
    }

    private bool WasAsked(string key) => _asked.TryGetValue(key, out var at) && _clock - at < AskedFor;

    private static bool IsTable(Obj_Device d) => GameTable.TableManager.GetStageDeviceByID(d.DeviceTypeID)?.DeviceType == DinnerTableType;

    private static bool IsFree(Obj_Device d) => d.ContainerState is EObjContainerStateType.E_Idle or EObjContainerStateType.E_ReadyForAllot && !d.IsDirty && !d.IsOnUse;

    private bool Tap(Obj obj, string key) => obj is ISolidTouchable touchable && TapAt(obj.GameObject, touchable, key);

    private bool TapAt(GameObject root, ISolidTouchable target, string key)
    {
        if (Input is not { } input || Camera.Main is not { } camera || ScreenPointOf(root, target, camera) is not { } at) return false;
        _asked[key] = _clock;
        input.MousePosition = at;
        input.Press();
        _releaseIn = 2;
        Taps++;
        return true;
    }

    // A point of the target's colliders where a tap picks it, on the screen and clear of the HUD.
    private static Vector2? ScreenPointOf(GameObject root, ISolidTouchable target, Camera camera)
    {
        foreach (var collider in root.GetComponentsInChildren<Collider2D>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            var b = collider.Bounds;
            for (var i = 0; i < 25; i++)
            {
                var (u, v) = i == 0 ? (0.5f, 0.5f) : (0.1f + 0.2f * ((i - 1) % 5), 0.1f + 0.2f * ((i - 1) / 5 % 5));
                var world = new Vector2(b.X + b.Width * u, b.Y + b.Height * v);
                if (!collider.OverlapPoint(world) || !Picks(FrontTouchable(world), target, root)) continue;
                var screen = camera.WorldToScreenPoint(new Vector3(world, 0));
                var point = new Vector2(screen.X, screen.Y);
                var r = camera.PixelRect;
                if (point.X < 1 || point.Y < 1 || point.X > r.Width - 1 || point.Y > r.Height - 1 || Engine.UI.EventSystem.IsPointerOverUI(point)) continue;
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
