/*
 * Turns the marked children of the device tile map into ticking devices and answers lookups for
 * the rest of the stage. DeviceTileMap has to be set before ScanMap, which passes its children to
 * ScanDevice; CreateDevice builds the component from the table row and the saved level, and the
 * result goes into three collections. Lookups by id run through GetDeviceByInstanceIdOrTypeId, so
 * callers may pass an instance id or a type id. A click on a ready device posts an allot condition
 * to the order center. CleanUpDevices unhooks the clicks and drops the references.
 */
using System.Numerics;
using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.OrderCondition;
using GameTable;

// The canteen's devices: found in the scene at load, kept by id and by type, ticked in the order found.
public partial class StageManager
{
    /// <summary>
    /// Keyed by the GameObject's instance id, not by the table's device type id.
    /// </summary>
    private readonly Dictionary<int, Obj_Device> m_DeviceDicByID = new();
    private readonly List<Obj_Device> m_AllDeviceList = new();
    /// <summary>
    /// Lists keep the scan order, which decides the device a type id resolves to: its first entry.
    /// </summary>
    private readonly Dictionary<int, List<Obj_Device>> m_DeviceDicByTypeId = new();
    public Tilemap? DeviceTileMap;

    public IReadOnlyList<Obj_Device> AllDevices => m_AllDeviceList;

    /// <summary>The devices under "Preset" come first, then those placed on the device map itself.</summary>
    public void ScanMap()
    {
        m_DeviceDicByID.Clear();
        if (DeviceTileMap == null) return;
        // Preset children go first so that, where a type occurs in both places, the preset device
        // heads its type's list and is the one found by type id.
        var preset = DeviceTileMap.Transform.Find("Preset");
        if (preset != null)
        {
            foreach (var child in preset) ScanDevice(child, true);
        }
        foreach (var child in DeviceTileMap.Transform)
        {
            // The "Preset" node is itself a child of the map, so it is passed over here; its
            // children were scanned above.
            if (child != preset) ScanDevice(child, false);
        }
    }

    private void ScanDevice(Transform child, bool isPreset)
    {
        var info = child.GameObject.GetComponent<Obj_DeviceInfo>();
        // A child without Obj_DeviceInfo is plain scenery and is passed over without a log.
        if (info == null) return;
        var id = child.GameObject.GetInstanceID();
        if (m_DeviceDicByID.ContainsKey(id))
        {
            Log.Error(isPreset ? "地图上存在同ID设备：deviceTypeId: " + info.DeviceTypeId + "; deviceId:" + id : "地图上存在同ID设备：" + info.DeviceTypeId);
            return;
        }
        var cell = DeviceTileMap!.WorldToCell(child.Position);
        var device = CreateDevice(child.GameObject, info, id, cell);
        // A device without a table row enters none of the collections, so later code need not
        // expect half-made entries.
        if (device == null) return;
        // Runs after CreateDevice has called Init, and needs the same map the cell was taken from.
        device.InitOpPoints(DeviceTileMap);
        device.EventOnClickObj += OnDeviceClicked;
        m_DeviceDicByID[id] = device;
        m_AllDeviceList.Add(device);
        if (!m_DeviceDicByTypeId.TryGetValue(info.DeviceTypeId, out var list)) m_DeviceDicByTypeId[info.DeviceTypeId] = list = new List<Obj_Device>();
        list.Add(device);
    }

    private static Obj_Device? CreateDevice(GameObject obj, Obj_DeviceInfo info, int id, Vector3Int cell)
    {
        var row = TableManager.GetStageDeviceByID(info.DeviceTypeId);
        if (row == null)
        {
            Log.Error("device " + obj.Name + " names the stage device " + info.DeviceTypeId + ", which has no row");
            return null;
        }
        var device = obj.AddComponent<Obj_Device>();
        // Saved levels count from 1 while Level in the base data counts from 0: a saved 3 becomes
        // 2, and a saved 0 is raised to 1 and becomes 0.
        var level = Math.Max(1, GameServer.MissionDeviceDataCache.Instance.GetMissionDeviceData(info.DeviceTypeId).level);
        var baseData = new Obj_Base_Data
        {
            DataId = info.DeviceTypeId,
            DataIndex = 0,
            Level = level - 1,
            CellPosition = new Vector3Int(cell.X, cell.Y, 0),
            ParentRoot = obj.Transform.Parent,
            Position = obj.Transform.LocalPosition,
        };
        // Actions are chosen with the zero-based level, and are added only once Init has given the
        // device its data.
        var actions = ObjDeviceActionFactory.CreateActions(row, baseData.Level);
        device.Init(baseData, null, null, obj, id, null);
        device.AddAction(actions);
        return device;
    }

    private void OnDeviceClicked(Obj obj)
    {
        // A click counts only while the device waits to be allotted; in other states, in use or
        // dirty, it is ignored silently.
        if (obj is not Obj_Device device || device.ContainerState != EObjContainerStateType.E_ReadyForAllot) return;
        if (device.IsOnUse || device.IsDirty) return;
        // The condition carries type id first, then instance id. It is released after
        // PostCondition returns, so it must not be read below that point.
        var condition = OrderConditionFactory.CreateOrderCondition(EOrderConditionType.E_AllotContainer, [device.DeviceTypeID, device.DeviceID]);
        GameManager.eventModule?.Dispatch(GameEvent.DataEvent.NewbieGuideEventEnum.AllotContainer, device.DeviceTypeID);
        OrderCenter.Instance?.PostCondition(condition);
        condition.Release();
        device.EnterContainerState(EObjContainerStateType.E_OnUse, null);
    }

    private void TickDevices(TimeInfo info)
    {
        // Looping by index with Count read anew means a device added during a tick does not break
        // the loop, as it would break a foreach.
        for (var i = 0; i < m_AllDeviceList.Count; i++) m_AllDeviceList[i].Tick_Online(info);
    }

    /// <summary>A device type id (kind 4) names the first device of that type; any other id a device itself.</summary>
    public Obj_Device? GetDeviceByInstanceIdOrTypeId(int id)
    {
        Obj_Device? device = null;
        // The kind is worked out from the id's value alone, so an instance id that reads as a
        // stage device kind would be looked up as a type.
        if (TableUtility.GetDataTypeByDataId(id) == TableUtility.EDataIdType.E_StageDevice)
        {
            if (m_DeviceDicByTypeId.TryGetValue(id, out var list) && list.Count > 0) device = list[0];
        }
        else device = m_DeviceDicByID.GetValueOrDefault(id);
        if (device == null) Log.Warning("找不到设备，deviceID or deviceTypeId：" + id);
        return device;
    }

    public Vector3? GetDeviceCellWorldPByIdOrTypeId(int id)
    {
        var device = GetDeviceByInstanceIdOrTypeId(id);
        // A miss is logged twice, as a warning by the lookup and as an error here; a missing map
        // ends in the same null.
        if (device?.BaseData == null || DeviceTileMap == null)
        {
            Log.Error("找不到设备，deviceID：" + id);
            return null;
        }
        return DeviceTileMap.GetCellCenterWorld(device.BaseData.CellPosition);
    }

    public Vector3[]? GetDeviceOperatorPoints(int id, int roadIndex)
    {
        var device = GetDeviceByInstanceIdOrTypeId(id);
        if (device == null)
        {
            Log.Error("找不到设备，deviceIDOrDeviceTypeID：" + id);
            return null;
        }
        return device.GetOperatorPoints(roadIndex);
    }

    public int GetProductIdOfDevice(int deviceId)
    {
        var device = GetDeviceByInstanceIdOrTypeId(deviceId);
        var row = device == null ? null : TableManager.GetStageDeviceByID(device.DeviceTypeID);
        // Returns the product of the device's type. An unknown device and a missing row both end
        // in the error below and 0.
        if (row != null) return row.ProductId;
        Log.Error("GetProductIdOfDevice 设备ID错误。id=" + deviceId);
        return 0;
    }

    // The config row of the folder of the devices' order icons.
    private const int DeviceIconFolderRow = 14;

    public string? GetDeviceIconPath(int deviceId, int level)
    {
        var row = TableManager.GetStageDeviceByID(deviceId);
        // Level counts from 0 here; with two icons, levels 0 and 1 are valid and 2 gives null
        // without a log.
        if (row == null || level < 0 || level >= row.OrderIcons.Count) return null;
        return StageState.Current.PicturePath(DeviceIconFolderRow, row.OrderIcons[level]);
    }

    public void LeaveProcessDevice(Obj_WithOrder guest, int deviceId) => GetDeviceByInstanceIdOrTypeId(deviceId)?.OwnerLeave();

    public bool CleanDevice(Obj_WithOrder guest, int deviceId)
    {
        var device = GetDeviceByInstanceIdOrTypeId(deviceId);
        if (device == null) return false;
        device.DoClearAction(1);
        return true;
    }

    public void ManualStartDevice(Obj_WithOrder guest, int deviceId) => GetDeviceByInstanceIdOrTypeId(deviceId)?.ManualStart();

    public void SetReadyForAllotContainer(bool flag, int deviceTypeId)
    {
        // Takes a type id only. A type with no device in the scene is ignored quietly.
        if (!m_DeviceDicByTypeId.TryGetValue(deviceTypeId, out var list)) return;
        foreach (var device in list) device.SetReadyForAllot(flag);
    }

    /// <summary>
    /// One layer lowers z by 1 and one unit of y raises it by 0.1: y 2 on layer 1 gives (2 - 5 -
    /// 10) / 10 = -1.3.
    /// </summary>
    public static float CaculateObjZ(Vector3 position, int layerIndex) => (position.Y - 5 - layerIndex * 10) / 10;

    private void CleanUpDevices()
    {
        // The handlers come off before the list is cleared, since the list is what reaches the
        // devices.
        foreach (var device in m_AllDeviceList) device.EventOnClickObj -= OnDeviceClicked;
        m_DeviceDicByID.Clear();
        m_AllDeviceList.Clear();
        m_DeviceDicByTypeId.Clear();
        DeviceTileMap = null;
    }
}
