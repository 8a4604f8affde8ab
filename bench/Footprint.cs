using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using GameDefine;
using GameTable;

namespace Bench;

/// <summary>
/// What one map item and one canteen guest cost in memory: the bytes their creation allocates, the
/// bytes that stay live after it (the heap after a full collection, before and after making a
/// thousand), the scene objects and components each holds, and a split of both by type. The live
/// split walks one object's graph and keeps only what a second object of the same kind does not also
/// reach, so shared assets (sprites, clips, table rows) drop out; the allocation split samples the
/// runtime's allocation ticks (one per ~100 KB allocated).
///   dotnet run -c Release --project bench -- footprint [items|guests] [--top N]
/// </summary>
public static class Footprint
{
    private const int Items = 1000;
    private const int GuestRole = 10000011, WaiterRole = 10000003, ChefRole = 10000002;

    public static int Run(string[] args)
    {
        var which = "all";
        int top = 12;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--top" && i + 1 < args.Length) top = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else which = args[i];
        }
        if (which is "all" or "items") MapItems(top);
        if (which is "all" or "guests") Guests(top);
        return 0;
    }

    private static void MapItems(int top)
    {
        using var w = new BenchWorld();
        w.WriteTable("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" });
        w.WriteTable("MapItemConfig",
            new TableMapItemConfig { Id = 1001, AssetPath = "bench/a1", MapItemType = 1, MapItemOpType = "1", ExData = "1002", Moveable = 1, CellCount = 1, CDAssetPath = "0" },
            new TableMapItemConfig { Id = 1002, AssetPath = "bench/a2", MapItemType = 1, MapItemOpType = "0", ExData = "0", Moveable = 1, CellCount = 1, CDAssetPath = "0" });
        int width = 64, height = (Items + 2 + width - 1) / width;
        w.Build(width, height);
        var info = new TimeInfo(1, 1f / 60);
        // The template, the tables and the code paths are made and warmed by the first two items.
        var first = w.Manager.CreateAndAddMapItem(1001, new Vector3Int(0, 0))!;
        var second = w.Manager.CreateAndAddMapItem(1001, new Vector3Int(1, 0))!;
        for (int i = 0; i < 10; i++) { w.World.LogicTick(info); w.Host.Step(); }
        var made = Measure(() =>
        {
            for (int i = 2; i < Items + 2; i++)
                w.Manager.CreateAndAddMapItem(i % 2 == 0 ? 1001 : 1002, new Vector3Int(i % width, i / width));
        }, () => { for (int i = 0; i < 10; i++) { w.World.LogicTick(info); w.Host.Step(); } });
        if (w.Manager.TotalMapItem.Count != Items + 2) throw new InvalidOperationException($"expected {Items + 2} map items, got {w.Manager.TotalMapItem.Count}");
        Report("map item", made, first.GameObject, second.GameObject, top);
        // The stride of the item objects the world's tick reads, made back to back.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ = new Obj_MapItem();
        Console.WriteLine($"    an item component with what its constructor makes: {GC.GetAllocatedBytesForCurrentThread() - bytes} B, the component alone {SizeOf(first)} B");
        Console.WriteLine();
    }

    private static void Guests(int top)
    {
        using var canteen = new BenchCanteen(world =>
        {
            world.WriteTable("RoleBaseInfo",
                new TableRoleBaseInfo { RoldTypeID = GuestRole, AssetsPath = "Role/Guest_1", Speed = 0.35f },
                new TableRoleBaseInfo { RoldTypeID = WaiterRole, AssetsPath = "Role/Waiter", Speed = 0.3f },
                new TableRoleBaseInfo { RoldTypeID = ChefRole, AssetsPath = "Role/Chef", Speed = 0.3f });
        });
        var stage = canteen.Stage;
        stage.GuestRoot = new GameObject("GuestRoot").Transform;
        Obj_Guest Guest(int i)
        {
            var system = canteen.Center.CreateOrderSystem(1)!;
            system.OrderList = [OrderManager.CreateOrder(StageManager_GuestDataTools.CreateRequireProductData([BenchCanteen.Burger]))!];
            var guest = stage.CreateBaseGuest(GuestRole, OBJ_TYPE.OBJ_GUEST, system, null, new Vector3Int(i % 10, i / 10, 0), null)
                ?? throw new InvalidOperationException("the guest role has no character");
            guest.BaseData!.PatienceValue = 3600;
            stage.AddGuest(guest);
            guest.OnObjStart();
            guest.TryEnterState(EGuestStateType.E_Idle, null);
            guest.StartOrder();
            return guest;
        }
        canteen.Start();
        var first = Guest(0);
        var second = Guest(1);
        for (int i = 0; i < 10; i++) canteen.Frame();
        const int guests = 200;
        var made = Measure(() => { for (int i = 2; i < guests + 2; i++) Guest(i); }, () => { for (int i = 0; i < 10; i++) canteen.Frame(); }, guests);
        Report("guest", made, first.GameObject, second.GameObject, top);
    }

    private sealed record Made(int Count, long Allocated, long Live, Dictionary<string, long> AllocatedByType);

    private static Made Measure(Action make, Action settle, int count = Items)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetTotalMemory(true);
        using var ticks = new AllocationTicks();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        make();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var byType = ticks.Stop();
        settle();
        long live = GC.GetTotalMemory(true) - before;
        return new Made(count, allocated, live, byType);
    }

    private static void Report(string what, Made made, GameObject a, GameObject b, int top)
    {
        var own = Exclusive(a, b);
        long walked = own.Values.Sum(v => v.Bytes);
        int objects = 0, components = 0;
        Count(a.Transform, ref objects, ref components);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {what} | allocated by its creation | live after it | live, walked from one | scene objects | components |"));
        Console.WriteLine("|---|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {made.Count:N0} made | {made.Allocated / (double)made.Count / 1024:F1} KB | {made.Live / (double)made.Count / 1024:F1} KB | {walked / 1024.0:F1} KB | {objects} | {components} |"));
        Console.WriteLine($"    live, by type (what one {what} holds that another does not also reach):");
        foreach (var (type, (n, bytes)) in own.OrderByDescending(e => e.Value.Bytes).Take(top))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      {bytes / 1024.0,8:F1} KB  {n,6}  {type}"));
        long sampled = made.AllocatedByType.Values.Sum();
        if (sampled > 0)
        {
            Console.WriteLine($"    allocated by creation, by type (sampled, scaled to one {what}):");
            foreach (var (type, bytes) in made.AllocatedByType.OrderByDescending(e => e.Value).Take(top))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"      {made.Allocated * (bytes / (double)sampled) / made.Count / 1024.0,8:F1} KB  {type}"));
        }
        Console.WriteLine();
    }

    private static void Count(Transform t, ref int objects, ref int components)
    {
        objects++;
        components += t.GameObject.GetComponents<Component>().Length;
        foreach (var child in t) Count(child, ref objects, ref components);
    }

    /// <summary>The objects reachable from <paramref name="a"/>'s tree that are not reachable from <paramref name="b"/>'s, counted and sized by type.</summary>
    private static Dictionary<string, (int Count, long Bytes)> Exclusive(GameObject a, GameObject b)
    {
        var fromB = Reach(b);
        var result = new Dictionary<string, (int, long)>();
        foreach (var o in Reach(a))
        {
            if (fromB.Contains(o)) continue;
            var name = Name(o.GetType());
            var (n, bytes) = result.GetValueOrDefault(name);
            result[name] = (n + 1, bytes + SizeOf(o));
        }
        return result;
    }

    // The walk stays inside the object's own tree: a scene object outside it (the scene, the world,
    // the manager, another item) is where it stops, as are the runtime's own type objects.
    private static HashSet<object> Reach(GameObject root)
    {
        var tree = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Tree(Transform t)
        {
            tree.Add(t.GameObject);
            foreach (var c in t.GameObject.GetComponents<Component>()) tree.Add(c);
            foreach (var child in t) Tree(child);
        }
        Tree(root.Transform);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>(tree);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!seen.Add(o)) continue;
            if (o is Array arr)
            {
                if (arr.GetType().GetElementType()!.IsValueType) continue;
                foreach (var e in arr) Push(e);
                continue;
            }
            for (var t = o.GetType(); t != null; t = t.BaseType)
                foreach (var f in Fields(t))
                    Push(f.GetValue(o));
        }
        return seen;

        void Push(object? v)
        {
            if (v is null || v is Type || v is MemberInfo || v is Assembly || v is Scene || v is Thread || v is ExecutionContext || v is Pointer) return;
            if (v is EngineObject && !tree.Contains(v)) return;
            if (v.GetType().IsValueType)
            {
                // A struct field holding references (a list's enumerator, a value tuple) is looked into.
                if (!v.GetType().IsPrimitive && !v.GetType().IsEnum)
                    foreach (var f in StructFields(v.GetType())) Push(f.GetValue(v));
                return;
            }
            stack.Push(v);
        }
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.FieldType.IsPointer && !f.FieldType.IsByRefLike && (!f.FieldType.IsValueType || !f.FieldType.IsPrimitive)).ToArray());

    private static IEnumerable<FieldInfo> StructFields(Type t)
    {
        for (var s = t; s != null && s != typeof(ValueType); s = s.BaseType)
            foreach (var f in Fields(s)) yield return f;
    }

    private static string Name(Type t)
    {
        if (!t.IsGenericType) return t.IsArray ? Name(t.GetElementType()!) + "[]" : t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        return (tick > 0 ? name[..tick] : name) + "<" + string.Join(",", t.GetGenericArguments().Select(Name)) + ">";
    }

    // The size the runtime gives the object: its type's base size, plus the elements of an array or the
    // characters of a string, rounded up to the pointer size.
    private static long SizeOf(object o)
    {
        var t = o.GetType();
        nint mt = t.TypeHandle.Value;
        long size = Marshal.ReadInt32(mt, 4);
        if (o is string s) size += 2L * s.Length;
        else if (o is Array arr)
        {
            uint flags = (uint)Marshal.ReadInt32(mt);
            size += (long)arr.LongLength * (flags & 0xFFFF);
        }
        return (size + 7) & ~7L;
    }

    /// <summary>The runtime's allocation ticks on this process, summed by the type that tipped each.</summary>
    private sealed class AllocationTicks : EventListener
    {
        private readonly ConcurrentDictionary<string, long> _bytes = new();
        private volatile bool _on = true;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int name = e.PayloadNames!.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
            if (name < 0 || amount < 0) return;
            _bytes.AddOrUpdate(e.Payload[name] as string ?? "?", Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture), (_, v) => v + Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture));
        }

        public Dictionary<string, long> Stop()
        {
            // The ticks arrive on the listener's own thread a moment later.
            Thread.Sleep(200);
            _on = false;
            return new Dictionary<string, long>(_bytes);
        }
    }
}
