/*
 * Takes a map item from waiting, through a timed build, to its normal state. The constructor picks
 * up from the item's saved record, which may resume the build or complete it at once. Otherwise a
 * tap while waiting opens the operator panel, whose confirm calls OnBuildConfirm to pay and start.
 * From then on Tick derives the time left from buildingEndTime, until BuildingComplete stops the
 * count and saves zero operate times.
 */
using GameDefine;
using GameModule;

/// <summary>
/// Kinds with a build time wait to be built, are built for energy over that time, and are normal
/// afterwards. The build runs on the system clock, so it goes on while the game is closed.
/// </summary>
public class MapItemFunction_Build : AbstractMapItemFunction
{
    private const int k_PowerId = 71000004;

    private double buildingEndTime;
    private bool m_IsBuildingStart;

    public MapItemFunction_Build(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
        var now = MainWorldMapItemManager.SystemTime();
        var data = owner.BaseData;
        var row = owner.TableMapItem;
        var record = data == null ? null : MainWorldMapItemManager.MapItemStore.GetMapItemData(data.playerPrefsKey);
        var buildTime = row?.BuildTime ?? 0;
        if (data is { needBuild: false })
        {
            BuildingTime = 0;
            BuildingComplete();
        }
        else if (record is { currentExistsState: EMainWorldMapItemExistsState.E_Building })
        {
            // A saved end of 1050 loaded at 1020 leaves 30 to run; loaded at 1060 it gives -10, so
            // the build completes without a tick.
            var remaining = record.operateEndTime - now;
            if (remaining > 0)
            {
                BuildingTime = (float)remaining;
                // Not saved again: the record's start and end still describe this build, and
                // saving would move its start to now.
                StartBuilding(now, save: false);
            }
            else
            {
                BuildingTime = 0;
                BuildingComplete();
            }
        }
        else if (record is { currentExistsState: EMainWorldMapItemExistsState.E_WaitingBuild })
            BuildingTime = buildTime;
        else
            BuildingTime = record != null ? 0 : buildTime;
        // A record in another state leaves 0 to build, no record the full build time. For a
        // resumed build this repeats the value StartBuilding set.
        buildingEndTime = now + BuildingTime;
    }

    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_Build;

    public float BuildingTime { get; private set; }

    public bool IsBuilding => m_IsBuildingStart;

    internal override bool MayTick => true;

    public override bool HasTickWork => m_IsBuildingStart;

    public override bool HandlerTouchEndEvent(GestureData gestureData)
    {
        if (!Enabled) return false;
        if (Owner.GetExistsStateMachine()?.CurentState != EMainWorldMapItemExistsState.E_WaitingBuild || !Owner.IsTap(gestureData)) return true;
        if (Owner.IsOperatorPanelShow) return true;
        var panel = Owner.MapItemOperatorPanel;
        if (panel != null)
        {
            panel.Seconds = Owner.TableMapItem?.BuildTime ?? 0;
            panel.SetPower(Owner.TableMapItem?.BuildPhysicalConfig ?? 0);
        }
        Owner.ShowOperatorPanel(OnBuildConfirm);
        return true;
    }

    /// <summary>Pays the energy and starts the build; nothing when it runs already or the energy is short.</summary>
    public void OnBuildConfirm()
    {
        // A confirm while the build runs stops here, before the energy could be paid a second
        // time.
        if (!Owner || m_IsBuildingStart) return;
        var cost = Owner.TableMapItem?.BuildPhysicalConfig ?? 0;
        var user = Data.User;
        if (user.Power < cost) return;
        if (cost > 0) GameServer.ServerItemTool.Instance.ExpendItem(k_PowerId, cost);
        Owner.HideOperatorPanel();
        StartBuilding(MainWorldMapItemManager.SystemTime(), save: true);
    }

    private void StartBuilding(double now, bool save)
    {
        Owner.GetExistsStateMachine()?.TryEnterState(EMainWorldMapItemExistsState.E_Building, null);
        Owner.ShowCountdown(BuildingTime);
        buildingEndTime = now + BuildingTime;
        if (save) Owner.SaveOperateTime(now, now + BuildingTime);
        // HasTickWork reads this flag, so it is set before ticks are asked for.
        m_IsBuildingStart = true;
        Owner.WantTick();
    }

    public override void Tick(TimeInfo timeInfo)
    {
        if (!m_IsBuildingStart) return;
        // Subtracted as doubles, so only the remainder is narrowed to float.
        BuildingTime = (float)(buildingEndTime - MainWorldMapItemManager.SystemTime());
        Owner.UpdateCountdown(BuildingTime);
        if (BuildingTime <= 0) BuildingComplete();
    }

    /// <summary>
    /// Reached from Tick, and from the constructor for an item that needs no build or whose time
    /// ran out before loading.
    /// </summary>
    private void BuildingComplete()
    {
        m_IsBuildingStart = false;
        Owner.HideCountdown();
        Owner.GetExistsStateMachine()?.TryEnterState(EMainWorldMapItemExistsState.E_Normal, null);
        Owner.SaveOperateTime(0, 0);
    }
}
