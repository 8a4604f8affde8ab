using Engine;
using GameStruct.OrderSystem;
using GameTable;
using Kvb.Ui.GameModule.Obj;

// What a stage is certain to make in play, made while it loads instead: copies of its guests'
// characters and of the products they ask for, each with its component, copies of the number panels
// the staff show over what they serve, the queued guests' orders, pooled orders for the staff's work,
// the path nodes of its roads, and the type information of the records its play and its end save.
// Together they are the bulk of what a first arrival, a first walk, a new dish or the first served one
// costs, and the loading form is up then anyway.
public partial class StageManager
{
    private static WarmCopies StageCopies => StageState.Current.StageCopies;
    // The orders of each queued guest by its place in the queue, built at the load; taken at its arrival.
    private readonly List<TimeDriverOrderSystem?> m_WarmOrders = new();
    // A guest component per queued guest with a character, by its place in the queue, made at the load with
    // the handlers it joins to the orders built for that place and added to the arrival's copy.
    private readonly List<Obj_Guest?> m_WarmGuests = new();
    // A product component per product copy made at the load.
    private readonly Stack<Obj_Product> m_WarmProducts = new();

    /// <summary>The copies made at the load and not taken yet.</summary>
    public WarmCopies WarmCopies => StageCopies;

    /// <summary>Whether a stage's load makes them; off, each copy and each guest's orders are made when they are needed.</summary>
    public bool WarmOnLoad { get; set; } = true;

    /// <summary>
    /// A character, its guest component and the orders of each queued guest, a number panel per staff
    /// member and per queued guest, and a product with its component per product the queue asks for plus the slots of each
    /// automatic maker of such a product, which it fills again when the last one is taken. Revive guests, merged dishes
    /// and products handed on are made when they come.
    /// </summary>
    public void WarmStageCopies()
    {
        if (!WarmOnLoad) return;
        var asked = new List<int>();
        var byTemplate = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        m_WarmOrders.Clear();
        m_WarmGuests.Clear();
        m_WarmProducts.Clear();
        ObjColliderAgent.DropPolygonsMadeAhead();
        foreach (var id in CurStageGuestIds)
        {
            if (TableManager.GetStageGuestQueueByID(id) is not { } row)
            {
                m_WarmOrders.Add(null);
                m_WarmGuests.Add(null);
                continue;
            }
            Obj_Guest? guest = null;
            if (TableManager.GetRoleBaseInfoByID(row.RoleID) is { } role && RoleTemplate(role.AssetsPath) is { } template)
            {
                byTemplate[template] = byTemplate.GetValueOrDefault(template) + 1;
                guest = new Obj_Guest();
                guest.WarmParts(Obj_Guest.SortedPictures(template));
                guest.WarmFor(template);
                StageState.Current.NumberText(row.RoleID);
            }
            AddAskedProducts(row.ActionConfig, asked);
            var orders = StageManager_GuestDataTools.GuestQueueDataToOrderSystem(row);
            if (guest != null && orders != null) guest.WarmJoinedHandlers(orders);
            m_WarmGuests.Add(guest);
            m_WarmOrders.Add(orders);
        }
        var polygons = 0;
        var pictures = 0;
        foreach (var (template, count) in byTemplate)
        {
            StageCopies.Warm(template, count);
            polygons += count * ObjColliderAgent.NewPolygonsUnder(template);
            pictures += count * RenderersUnder(template);
        }

        var products = asked.Count;
        var slots = 0;
        foreach (var device in m_AllDeviceList)
        {
            var row = TableManager.GetStageDeviceByID(device.DeviceTypeID);
            var count = device.DeviceObjInfo?.ContainerCount ?? 0;
            slots += count;
            if (row != null && (EDeviceActionStartMode)row.RunType == EDeviceActionStartMode.E_Auto && asked.Contains(row.ProductId))
                products += count;
        }
        if (products > 0 && ProductTemplate is { } product)
        {
            StageCopies.Warm(product, products);
            polygons += products * ObjColliderAgent.NewPolygonsUnder(product);
            var own = RenderersUnder(product);
            pictures += products * own;
            for (var i = 0; i < products; i++)
            {
                var made = new Obj_Product();
                made.WarmParts(own);
                m_WarmProducts.Push(made);
            }
        }
        // The staff show the place of each group they take on over its sender, a guest or a product:
        // several at once, as many as a staff member and the queue's guests can have waiting together.
        var staff = (ServiceRole ? 1 : 0) + (ChefRole ? 1 : 0);
        var numbers = staff + CurStageGuestIds.Count;
        if (GameModule.SceneLogic.Stage.StageManager.OrderManager.OrderSequenceNumPanelWrapper.Template is { } panel)
        {
            StageCopies.Warm(panel, numbers);
            polygons += numbers * ObjColliderAgent.NewPolygonsUnder(panel);
            pictures += numbers * RenderersUnder(panel);
        }
        // Their holders wait apart, each taken only where a new one would be made: the pool hands out
        // the longest waiting first, and holders waiting with the others would each come with a panel
        // laid out anew at its first picture, where those given back bring panels drawn already.
        GameModule.SceneLogic.Stage.StageManager.OrderManager.OrderSequenceNumPanelWrapper.ReserveSpares(numbers);
        // The touchable parts of these copies and the devices' flags, first shown in play, each make a
        // polygon as they wake: these are made now, and each joins its part as it wakes, when it would
        // have been made, so it registers as it did.
        foreach (var device in m_AllDeviceList)
        {
            if (device.DeviceObjInfo?.DeviceFlagRoot is { } flags) polygons += ObjColliderAgent.NewPolygonsUnder(flags);
            // A device's first product, the first number shown over it and its first queued guests grow no list.
            device.ReserveRoomForPlay(staff, CurStageGuestIds.Count);
        }
        ObjColliderAgent.MakePolygonsAhead(polygons);
        StageCopies.ReadyEngineRoom();
        // The stage's cameras draw its scene's pictures and, as they come in, those of these copies: they
        // keep room for all of them, so the frame of the first guest grows none of what they keep.
        if (GuestRoot?.GameObject.Scene is { } scene)
        {
            foreach (var root in scene.GetRootGameObjects()) pictures += RenderersUnder(root);
            foreach (var camera in Camera.AllCameras)
                if (camera.GameObject.Scene == scene) camera.ReserveDrawRoom(pictures);
        }
        // The lists of the guests in play hold the whole queue at most, revive guests aside, and their
        // characters' root has room for all of them as children.
        GuestRoot?.ReserveChildren(CurStageGuestIds.Count);
        m_ActiveGuestList.EnsureCapacity(CurStageGuestIds.Count);
        m_AllActiveGuestDic.EnsureCapacity(CurStageGuestIds.Count);
        m_TempGuestList.EnsureCapacity(CurStageGuestIds.Count);
        m_DeadGuestList.EnsureCapacity(CurStageGuestIds.Count);
        // The lists of the products in play hold those made for the queue and one in every slot; a
        // product taken from its slot is a root of the scene on its way to a hand, and the staff's
        // hands hold one each. The staff are on show from the load, playing already: their first walk
        // or carry starts a clip longer than the one they stand in.
        ReserveProductRoom(products + slots);
        GuestRoot?.GameObject.Scene?.ReserveRoots(products + slots);
        if (ServiceRole) ServiceRole!.ReserveRoomForPlay();
        if (ChefRole) ChefRole!.ReserveRoomForPlay();
        // A slot's list of products is searched with the runtime's comparer of products, which it
        // makes at the first search of a list that holds any: the chef's first pick-up.
        _ = EqualityComparer<Obj_Product>.Default;
        // The products asked for and those the devices make, and the devices' order icons, are named
        // and have their pictures' paths made once per stage: first made in play, each text and its
        // entry would come with a guest's first bubble or a device's first product.
        WarmTexts(asked);
        ReadyServedCounts(asked);
        // Every count of a condition writes a log line that names its kind.
        foreach (var conditions in Data.CurStageData.CurConditionDatas.Values)
            foreach (var condition in conditions) ConditionName(condition.ConditionType);
        // Served dishes, the reward and the stage's progress are saved in play and at its end.
        GameServer.SavedRecordJson.PrepareRecordTypes();
        // The events play dispatches by their own enum type box each key at its first dispatch.
        if (GameManager.eventModule is { } events)
        {
            events.WarmKeys<GameDefine_Event>();
            events.WarmKeys<GameEvent.DataEvent.NewbieGuideEventEnum>();
            events.WarmKeys<PlayerOperationEventEnum>();
            events.WarmKeys<StageProductDataEvent>();
            // A served guest's count moves achievements and tasks, each announced, and lights red dots.
            events.WarmKeys<GameEvent.DataEvent.AchievementEventEnum>();
            events.WarmKeys<GameEvent.DataEvent.TaskDataEventEnum>();
            events.WarmKeys<GameEvent.DataEvent.RandomTaskEventEnum>();
            events.WarmKeys<RedDotEventEnum>();
        }
        // Whether a guest still waits for a product handed over is looked up in its open codes by the
        // runtime's comparer of doubles, made at its first use.
        _ = EqualityComparer<double>.Default;
        // The HUD shows each of the chef's two hands' products as it is picked up, by a pooled loader.
        RawImageLoader.ReserveReady(2);
        // Every walk's search would otherwise make the nodes it meets for the first time.
        MakeRoadNodes();
        ReserveStates(CurStageGuestIds.Count + staff, m_AllDeviceList.Count, products, StaffOrders(staff), MostWalkCells(), MostWalkPlaces());
        // Every character walks cell by cell, each step by a recycled move whose completion takes the next
        // step's before it goes back to the pool: two at most each at once.
        Engine.Tweens.Tweening.ReadyMoves(2 * (CurStageGuestIds.Count + staff));
        // A tap or a device's request has its staff orders built in one list, first made at the first.
        OrderManager.ReadyOrderList();
        // Each character runs one order at a time; one may end and the next start in one tick.
        GameStruct.Order.OrderCenter.Instance?.ReserveRoom(2 * (CurStageGuestIds.Count + staff));
        // Each character's clocks and each device's tick in the centre of clocks, and any may end in a tick.
        GameStruct.TimeMachine.TimeMachineCenter.CurInstance?.ReserveRoom(2 * (CurStageGuestIds.Count + staff) + m_AllDeviceList.Count);
    }

    // A walk goes to the one exit or to the operating points of a device.
    private int MostWalkPlaces()
    {
        var most = 1;
        foreach (var device in m_AllDeviceList) most = Math.Max(most, device.MostOperatorPoints);
        return most;
    }

    private void WarmTexts(List<int> asked)
    {
        var stage = StageState.Current;
        foreach (var device in m_AllDeviceList)
        {
            if (TableManager.GetStageDeviceByID(device.DeviceTypeID) is not { } row) continue;
            foreach (var icon in row.OrderIcons) stage.PicturePath(DeviceIconFolderRow, icon);
            // A guest's bubble asks for a table and, leaving, for the check-out desk by the desk's first
            // icon: its picture is loaded now, so that its first showing in play finds it loaded.
            if (row.DeviceType is (int)GameDefine.StageDeviceType.DinnerTable or (int)GameDefine.StageDeviceType.CheckoutDeskType
                && GetDeviceIconPath(device.DeviceTypeID, 0) is { Length: > 0 } icon0)
                UIAssets.Load(icon0, s_IconLoaded);
            WarmProductTexts(stage, row.ProductId);
        }
        foreach (var type in asked) WarmProductTexts(stage, type);
    }

    // A dish served is counted for the canteen under its product and its product's group, each
    // first counted in play: the products asked for and those the devices make are readied now.
    private void ReadyServedCounts(List<int> asked)
    {
        if (ServerStatistical.Instance is not { } statistical) return;
        var products = new HashSet<int>(asked);
        foreach (var device in m_AllDeviceList)
            if (TableManager.GetStageDeviceByID(device.DeviceTypeID) is { } row && TableManager.GetStageProductByID(row.ProductId) != null)
                products.Add(row.ProductId);
        var groups = new HashSet<int>();
        foreach (var id in products) groups.Add(TableManager.GetStageProductByID(id)?.GroupType ?? 0);
        statistical.ReadyShopOrderCounts(Data.StageMainData.currentCanteenId, products, groups);
    }

    private static readonly Action<Sprite?> s_IconLoaded = static _ => { };

    private static int RenderersUnder(GameObject root) => root.GetComponentsInChildren<Renderer>(true).Length;

    // The orders a tap or a device's request builds for the staff: each staff member holds its waiting
    // groups, the group it works and the one it just let go, two orders each.
    private static int StaffOrders(int staff) => 2 * (BaseOrderSystem.k_MaxWaitingGroups + 2) * staff;

    // The pooled states and events of the characters, orders, devices and products a stage runs. A pool
    // holds what came back, so without this its first busy moments make the states of each kind its
    // characters and machines are in at once; the counts are the most that can be in each kind together.
    // Each walk waits with room for the longest path a road can hold and for the most places a walk goes to.
    private static void ReserveStates(int characters, int devices, int products, int staffOrders, int walkCells, int walkPlaces)
    {
        var machines = 2 * characters;
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_Idle.Reserve(machines);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_Move.ReserveWithPathRoom(machines, walkCells, walkPlaces);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_Block.ReserveWithRoom(characters, walkPlaces);
        // A walk's event is given back before the next is asked for, but for a wait that gives way to a walk.
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestStateEvent_GotoPosition.ReserveWithRoom(2, walkPlaces);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_FlashAppear.Reserve(characters);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_Eat.Reserve(characters);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_Dead.Reserve(characters);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_Fail.Reserve(characters);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_OperateMachine.Reserve(devices);
        Kvb.Ui.GameModule.Obj.Guest.GuestState.GuestState_ClearDevice.Reserve(devices);
        GameStruct.TimeMachine.TimeMachineState_Ready.Reserve(characters);
        GameStruct.TimeMachine.TimeMachineState_Play.Reserve(characters);
        GameStruct.TimeMachine.TimeMachineState_Pause.Reserve(machines);
        GameStruct.TimeMachine.TimeMachineState_Stop.Reserve(characters);
        GameStruct.TimeMachine.TimeMachineState_End.Reserve(machines);
        GameStruct.Order.OrderState_Ready.Reserve(machines);
        GameStruct.Order.OrderState_Start.Reserve(machines);
        GameStruct.Order.OrderState_Process.Reserve(machines);
        GameStruct.Order.OrderState_Over.Reserve(machines);
        // Staff orders wait in their pool already made, each in its ready state, with their parts; their
        // conditions wait with room for the codes of a device and what it makes.
        GameStruct.Order.BaseOrder.ReservePooled(staffOrders);
        // Every order made so far holds its ready state, given back as it goes on.
        GameStruct.Order.OrderState_Ready.ReserveRoomForAll();
        GameStruct.OrderCondition.OrderCondition_Non.Reserve(staffOrders);
        GameStruct.OrderCondition.OrderCondition_Common.ReserveWithCodes(staffOrders, 4);
        ObjDeviceState_Idle.Reserve(devices);
        ObjDeviceState_OnUse.Reserve(devices);
        ObjDeviceState_ReadyForAllot.Reserve(devices);
        ObjDeviceState_WaitForCleanUp.Reserve(devices);
        ObjDeviceState_Cleaning.Reserve(devices);
        ObjDeviceStateEvent_ShowStateFlag.Reserve(devices);
        ObjDeviceStateEvent_Clear.Reserve(devices);
        DeviceActionState_Idle.Reserve(devices);
        DeviceActionState_Processing.Reserve(devices);
        DeviceActionState_ProcessEnd.Reserve(devices);
        ProductState_Idle.Reserve(products + devices);
        GameStruct.OrderSystem.OrderGroup.Reserve(characters);
        // The canteen's own machine goes between play and waiting for the player to give a guest a
        // table; the state it leaves goes back before the next one is taken.
        StageState_Normal.Reserve(1);
        StageState_AllotContainer.Reserve(1);
        StageState_Event.Reserve(1);
    }

    /// <summary>The orders built at the load for the guest at this place in the queue, once; none for a guest the queue took on later.</summary>
    private TimeDriverOrderSystem? TakeWarmOrders(int index)
    {
        if (index >= m_WarmOrders.Count) return null;
        var system = m_WarmOrders[index];
        m_WarmOrders[index] = null;
        return system;
    }

    /// <summary>The guest component made at the load for the guest at this place in the queue, once; none for a guest the queue took on later.</summary>
    private Obj_Guest? TakeWarmGuest(int index)
    {
        if (index >= m_WarmGuests.Count) return null;
        var guest = m_WarmGuests[index];
        m_WarmGuests[index] = null;
        return guest;
    }

    /// <summary>A product component made at the load and never added to an object; none once all are taken.</summary>
    private Obj_Product? TakeWarmProduct() => m_WarmProducts.TryPop(out var product) ? product : null;

    // Orders of guests that never came are given back as an arrival that failed gives back its own.
    private void ClearWarm()
    {
        StageCopies.Clear();
        ObjColliderAgent.DropPolygonsMadeAhead();
        m_WarmGuests.Clear();
        m_WarmProducts.Clear();
        foreach (var system in m_WarmOrders) system?.Destroy();
        m_WarmOrders.Clear();
    }

    // The products of a guest's food groups, as its orders read them: every group but the last, every
    // entry of a group but its last, "0" for none; an event product (the bill) leaves nothing behind.
    private static void AddAskedProducts(string? actionConfig, List<int> asked)
    {
        var groups = TableUtility.ConvertToStringArray3(actionConfig, false, null);
        if (groups == null) return;
        for (var g = 0; g < groups.Length - 1; g++)
        {
            if (groups[g] is not { } entries) continue;
            for (var e = 0; e < entries.Length - 1; e++)
            {
                if (entries[e] is not { } items) continue;
                foreach (var item in items)
                {
                    var id = string.IsNullOrEmpty(item) || item == "0" ? 0 : StageProductData.GetIdByStrId(item);
                    if (TableManager.GetStageProductByID(id) is { } product && (EProductUsageType)product.Type != EProductUsageType.E_Event) asked.Add(id);
                }
            }
        }
    }
}
