using System.Numerics;
using Engine;
using GameDefine;
using GameStruct.TimeMachine;
using GameTable;
using GameTable.Extends;
using Kvb.Ui.GameModule.Obj.Guest;

// The stage's guests: the queue read from the tables, arrival by logic time, the characters made
// from their roles' built-in assets, the waiter and the chef, the patience timers frozen at the
// end of a stage and restored by a revive, and the revive's extra guests.
public partial class StageManager
{
    /// <summary>
    /// The condition types the waiter can handle, passed to the new character as its abilities; the
    /// chef's follow below and share none with them.
    /// </summary>
    private static readonly EOrderConditionType[] s_WaiterAbilities = [EOrderConditionType.E_AllotContainer, EOrderConditionType.E_CheckOut, EOrderConditionType.E_CleanUpDevice];
    private static readonly EOrderConditionType[] s_ChefAbilities =
        [EOrderConditionType.E_ManualStartDevice, EOrderConditionType.E_RequirePickUpProduct, EOrderConditionType.E_PickUpProduct, EOrderConditionType.E_OfferProduct];

    /// <summary>
    /// Position of the next guest to arrive, valid for both CurStageGuestIds and
    /// stageGuestEnterTimeList.
    /// </summary>
    private int m_CurGuestIndex;
    private readonly List<Obj_Guest> m_ActiveGuestList = new();
    /// <summary>
    /// Keyed by instance id. Unlike m_ActiveGuestList it also holds the waiter and the chef, so an
    /// id lookup can return staff.
    /// </summary>
    private readonly Dictionary<int, Obj_Guest> m_AllActiveGuestDic = new();
    /// <summary>
    /// Guests made during the current CheckOutGuest call whose orders have not started yet.
    /// </summary>
    private readonly List<Obj_Guest> m_TempGuestList = new();
    /// <summary>
    /// Filled while the guests are being ticked and emptied right after, so that the active list is
    /// not shortened in mid-loop.
    /// </summary>
    private readonly List<Obj_Guest> m_DeadGuestList = new();
    /// <summary>
    /// What each guest's clock was doing when _SaveGuestTimeState ran; read back by
    /// _ResumeAllTimeMachine.
    /// </summary>
    private readonly Dictionary<Obj_Guest, ETimeMachineStateType> tempGuestTimeStateDic = new();
    private readonly Dictionary<string, GameObject?> m_RoleTemplates = new();

    public Obj_Guest? ServiceRole;
    public Obj_Guest? ChefRole;

    public IReadOnlyList<Obj_Guest> ActiveGuests => m_ActiveGuestList;

    public void InitCurGuestData()
    {
        // The two lists must stay the same length and order, because one index reads both. A queue
        // id without a row is therefore left out of both.
        CurStageGuestIds.Clear();
        stageGuestEnterTimeList.Clear();
        var queue = TableStageGuestQueueExtend.Instance;
        if (queue == null) return;
        foreach (var id in queue.GetGuestIdListByClassification(Data.StageMainData.CurStageId, EGuesClassificationType.E_Normal))
        {
            var row = TableManager.GetStageGuestQueueByID(id);
            if (row == null) continue;
            CurStageGuestIds.Add(id);
            stageGuestEnterTimeList.Add(row.EnterTime);
        }
    }

    /// <summary>
    /// Reads the character of every queued guest now, while the stage loads: a first guest of its kind
    /// would otherwise parse its character in the frame it walks in.
    /// </summary>
    public void PrepareGuestTemplates()
    {
        // The returned template is not used here; the call is made to fill RoleTemplate's cache.
        // Rows or roles that are missing are passed over, and their errors are logged when the
        // guest is due.
        foreach (var id in CurStageGuestIds)
            if (TableManager.GetStageGuestQueueByID(id) is { } row && TableManager.GetRoleBaseInfoByID(row.RoleID) is { } role)
                RoleTemplate(role.AssetsPath);
    }

    /// <summary>Every guest whose time has come arrives; the first guest not yet due holds back all after it.</summary>
    public void CheckOutGuest(TimeInfo timeInfo, float logicTime)
    {
        if (IsStageEnd) return;
        var canteenId = Data.StageMainData.currentCanteenId;
        while (m_CurGuestIndex < MaxGuestCount)
        {
            var row = TableManager.GetStageGuestQueueByID(CurStageGuestIds[m_CurGuestIndex]);
            if (row == null)
            {
                Log.Error("CheckOutGuest: no guest queue row " + CurStageGuestIds[m_CurGuestIndex] + "; the guest is skipped");
                m_CurGuestIndex++;
                continue;
            }
            if (logicTime < stageGuestEnterTimeList[m_CurGuestIndex]) break;
            ArriveGuest(row, canteenId, TakeWarmOrders(m_CurGuestIndex), TakeWarmGuest(m_CurGuestIndex));
            m_CurGuestIndex++;
            GameManager.eventModule?.Dispatch(GameDefine_Event.E_AriseGuest);
        }
        foreach (var guest in m_TempGuestList)
        {
            guest.StartOrder();
            AddGuest(guest);
        }
        m_TempGuestList.Clear();
    }

    private void ArriveGuest(TableStageGuestQueue row, int canteenId, GameStruct.OrderSystem.TimeDriverOrderSystem? warmOrders, Obj_Guest? warmGuest)
    {
        var road = TableUtility.GuestTypeToRoadIndex((EGuestType)row.GuestType);
        var cell = TabelMapCanteenExtend.Instance!.GetRolePos(canteenId, road);
        var system = warmOrders ?? StageManager_GuestDataTools.GuestQueueDataToOrderSystem(row);
        var guest = CreateGuestAt(row.RoleID, OBJ_TYPE.OBJ_GUEST, system, null, CellCenter(new Vector3Int(cell.x, cell.y, cell.z)), null, true, warmGuest);
        if (guest == null)
        {
            system?.Destroy();
            return;
        }
        guest.GuestPersonalityType = (EGuestPersonalityType)row.GuestStatus;
        var data = guest.BaseData!;
        data.PatienceValue = (Data.StageMainData.CurrentTableStageMain?.WaitTime ?? 0) * 5;
        data.guestTableId = row.Id;
        data.Speed = TableManager.GetRoleBaseInfoByID(row.RoleID)?.Speed ?? data.Speed;
        data.RoadTileMapIndex = (int)road;
        m_TempGuestList.Add(guest);
    }

    public void CreateServiceRole() => ServiceRole = CreateStaff(ERoadType.E_Server, OBJ_TYPE.OBJ_SERVER, s_WaiterAbilities);

    public void CreateChefRole() => ChefRole = CreateStaff(ERoadType.E_Chef, OBJ_TYPE.OBJ_CHEF, s_ChefAbilities);

    private Obj_Guest? CreateStaff(ERoadType road, OBJ_TYPE objType, EOrderConditionType[] abilities)
    {
        var canteenId = Data.StageMainData.currentCanteenId;
        var canteen = TableManager.GetMapCanteenByID(canteenId);
        if (canteen == null)
        {
            Log.Error("canteen " + canteenId + " has no MapCanteen row: no " + objType + " is made");
            return null;
        }
        var system = GameManager.OrderManager?.OrderCenter.CreateOrderSystem(1);
        // Its list of work has the room it first grows to, so the first group it takes grows nothing.
        if (system != null) system.OrderList = new List<GameStruct.Order.BaseOrder>(4);
        var roleId = road == ERoadType.E_Server ? canteen.RoleWaiterId : canteen.RoleChefId;
        var cell = TabelMapCanteenExtend.Instance!.GetRolePos(canteenId, road);
        var staff = CreateBaseGuest(roleId, objType, system, abilities, new Vector3Int(cell.x, cell.y, cell.z), null);
        if (staff == null) return null;
        // Its system hands each order it pops its own handler alone, as a guest's does: the pair its
        // orders call, the system's handler then the staff member's, is joined once, now.
        if (system != null && WarmOnLoad) staff.WarmJoinedHandlers(system);
        staff.BaseData!.Speed = TableManager.GetRoleBaseInfoByID(roleId)?.Speed ?? staff.BaseData.Speed;
        staff.BaseData.RoadTileMapIndex = (int)road;
        m_AllActiveGuestDic[staff.GetInstanceID()] = staff;
        return staff;
    }

    /// <summary>A new character standing at the local centre of a cell of road map 0.</summary>
    public Obj_Guest? CreateBaseGuest(int roleId, OBJ_TYPE objType, GameStruct.OrderSystem.BaseOrderSystem? orderSystem, EOrderConditionType[]? orderHandleAbility, Vector3Int cellP, Action<bool>? initCB)
        => CreateGuestAt(roleId, objType, orderSystem, orderHandleAbility, CellCenter(cellP), initCB, false);

    private Vector3 CellCenter(Vector3Int cellP)
    {
        var road = RoadTileMapArray is { Length: > 0 } ? RoadTileMapArray[0] : null;
        // Without a road map the cells count as one unit wide: cell (3, 2) gives (3.5, 2.5, 0).
        return road != null ? road.GetCellCenterLocal(cellP) : new Vector3(cellP.X + 0.5f, cellP.Y + 0.5f, 0);
    }

    /// <summary>A role for the world map at a local position, idling; none of the stage's lists hold it.</summary>
    public Obj_Guest? CreateMapItemRole(int roleId, OBJ_TYPE objType, Vector3 position, Action<bool>? initCB)
    {
        var system = GameManager.OrderManager?.OrderCenter.CreateOrderSystem(1);
        if (system != null) system.OrderList = new List<GameStruct.Order.BaseOrder>();
        var role = CreateGuestAt(roleId, objType, system, null, position, initCB, false);
        // The reason has already been logged by CreateGuestAt, so null is passed on quietly.
        if (role == null) return null;
        role.BaseData!.Speed = TableManager.GetRoleBaseInfoByID(roleId)?.Speed ?? role.BaseData.Speed;
        role.BaseData.RoadTileMapIndex = 1;
        // Set before the idle state is entered, so that the state starts with the role already
        // marked as being on the world map.
        role.IsOnMainWorld = true;
        role.TryEnterState(EGuestStateType.E_Idle, null);
        return role;
    }

    // Only an arriving guest takes a copy warmed at the stage's load, and the component made for its place
    // in the queue when there is one: the staff are made during the load itself.
    private Obj_Guest? CreateGuestAt(int roleId, OBJ_TYPE objType, GameStruct.OrderSystem.BaseOrderSystem? orderSystem, EOrderConditionType[]? orderHandleAbility, Vector3 localPosition, Action<bool>? initCB, bool warmed, Obj_Guest? warmGuest = null)
    {
        var role = TableManager.GetRoleBaseInfoByID(roleId);
        if (role == null)
        {
            Log.Error("CreateBaseGuest: no role row " + roleId);
            return null;
        }
        var template = RoleTemplate(role.AssetsPath);
        if (template == null)
        {
            Log.Error("CreateBaseGuest: role " + roleId + " has no character asset \"" + role.AssetsPath + "\"");
            return null;
        }
        var obj = warmed ? StageCopies.Take(template, GuestRoot) : EngineObject.Instantiate(template, GuestRoot);
        obj.Name = template.Name;
        obj.Transform.LocalPosition = localPosition;
        obj.SetActive(true);
        var guest = warmed && warmGuest != null ? obj.AddComponent(warmGuest) : obj.AddComponent<Obj_Guest>();
        guest.SetHeadBubble(Obj_Guest.FindHeadBubblePanel(obj.Transform));
        var data = guest.TakeBaseData();
        data.DataId = roleId;
        data.RoleName = role.AssetsPath;
        data.ObjType = objType;
        data.ParentRoot = GuestRoot;
        data.Position = localPosition;
        guest.Init(data, orderSystem, orderHandleAbility, obj, initCB);
        return guest;
    }

    private GameObject? RoleTemplate(string assetsPath)
    {
        if (string.IsNullOrEmpty(assetsPath)) return null;
        // An entry that tests false, such as a stored null, does not count as a hit, so a failed
        // load is tried again at the next request.
        if (m_RoleTemplates.TryGetValue(assetsPath, out var cached) && cached) return cached;
        // The built-in resource comes first; the JSON document in the content folder is the
        // fallback.
        var template = Resources.Load<GameObject>(assetsPath) ?? MainWorldContent.LoadTemplate("templates/Resources/" + assetsPath + ".json");
        m_RoleTemplates[assetsPath] = template;
        return template;
    }

    /// <summary>Joins a guest made elsewhere to the stage's guests, as an arrival does.</summary>
    public void AddGuest(Obj_Guest guest)
    {
        m_ActiveGuestList.Add(guest);
        m_AllActiveGuestDic[guest.GetInstanceID()] = guest;
    }

    /// <summary>
    /// Finds staff as well as guests, and gives null for an id that is unknown or belongs to a
    /// guest already removed.
    /// </summary>
    public Obj_Guest? GetGuest(int instanceId) => m_AllActiveGuestDic.GetValueOrDefault(instanceId);

    private void TickGuests(TimeInfo info)
    {
        // A guest that dies in its tick is only noted here. Removing it at once would shift the
        // list and make the loop skip the next guest.
        for (var i = 0; i < m_ActiveGuestList.Count; i++)
        {
            var guest = m_ActiveGuestList[i];
            guest.Tick_Online(info);
            if (guest.IsDead) m_DeadGuestList.Add(guest);
        }
        foreach (var dead in m_DeadGuestList)
        {
            m_ActiveGuestList.Remove(dead);
            m_AllActiveGuestDic.Remove(dead.GetInstanceID());
        }
        m_DeadGuestList.Clear();
        // Staff are ticked after the guests and after the dead have been removed, the chef before
        // the waiter.
        if (ChefRole) ChefRole!.Tick_Online(info);
        if (ServiceRole) ServiceRole!.Tick_Online(info);
    }

    /// <summary>Revive guests: drawn at random from the stage's additional rows; their enter times are intervals after the last queued guest.</summary>
    partial void _AddExtraGuestId(int extraCount)
    {
        var extra = TableStageGuestQueueExtend.Instance?.GetGuestIdListByClassification(Data.StageMainData.CurStageId, EGuesClassificationType.E_Additional);
        if (extra == null || extra.Count == 0 || extraCount < 1) return;
        // While queued guests are still to come, the extras follow the last enter time. Once the
        // queue is used up they count from the current logic time, or from 0 if no stage scene is
        // active.
        var time = m_CurGuestIndex < MaxGuestCount && stageGuestEnterTimeList.Count > 0
            ? stageGuestEnterTimeList[^1]
            : (GameManager.SceneModule?.ActiveScene as SceneLogic_Stage)?.LogicTimeCount ?? 0;
        for (var i = 0; i < extraCount; i++)
        {
            // A drawn id stays in the list, so the same row can come up more than once.
            var id = extra[RandomSource.Next(0, extra.Count)];
            // The first extra guest is due at the base time itself. From base 100, with later
            // intervals of 6 and 10, three guests are due at 100, 106 and 116.
            if (i > 0) time += TableManager.GetStageGuestQueueByID(id)?.EnterTime ?? 0;
            CurStageGuestIds.Add(id);
            stageGuestEnterTimeList.Add(time);
        }
    }

    partial void _SaveGuestTimeState()
    {
        // Must run before _PauseAllTimeMachine, or the records would show the pause instead of
        // what the clocks were doing.
        tempGuestTimeStateDic.Clear();
        foreach (var guest in m_ActiveGuestList)
        {
            if (guest.GuestTimeMachine is { } machine) tempGuestTimeStateDic[guest] = machine.CurState;
        }
    }

    partial void _PauseAllTimeMachine()
    {
        foreach (var guest in m_ActiveGuestList) guest.PauseTimeMachine();
    }

    partial void _RecoverGuestTime()
    {
        foreach (var guest in m_ActiveGuestList)
        {
            // Only the elapsed time is reset; whether the clock runs is left to
            // _ResumeAllTimeMachine.
            if (guest.GuestTimeMachine is { } machine) machine.CurTimeCount = 0;
        }
    }

    // A guest may have changed state while the revive form was open (a walk that ended sat it
    // down): its clock follows the state it is in now, and only a state that leaves the clock
    // alone falls back to what the clock did when the stage ended.
    partial void _ResumeAllTimeMachine()
    {
        foreach (var guest in m_ActiveGuestList)
        {
            if (guest.GuestTimeMachine is not { } machine)
            {
                guest.ResumeTimeMachine();
                continue;
            }
            ETimeMachineStateType? clock = guest.ClockOfState();
            // A guest recorded as E_Play whose present state asks for E_Pause stays paused. One
            // whose state has no say and whose record is E_End stays stopped instead of starting
            // again.
            if (clock == null && tempGuestTimeStateDic.TryGetValue(guest, out var recorded)) clock = recorded;
            switch (clock)
            {
                case ETimeMachineStateType.E_Pause: machine.PauseMachine(); break;
                case ETimeMachineStateType.E_End: machine.StopMachine(); break;
                case ETimeMachineStateType.E_Play: guest.ResumeTimeMachine(); break;
                // Neither the state nor a record decides, as for a guest that joined after the
                // records were taken; its clock is resumed.
                case null: guest.ResumeTimeMachine(); break;
            }
        }
    }

    private void CleanUpGuests()
    {
        // Drops the references only; the characters' objects are not destroyed here.
        GuestRoot = null;
        m_DeadGuestList.Clear();
        m_ActiveGuestList.Clear();
        m_TempGuestList.Clear();
        m_AllActiveGuestDic.Clear();
        tempGuestTimeStateDic.Clear();
        ServiceRole = null;
        ChefRole = null;
    }
}
