using Engine;
using Engine.Tweens;
using GameDefine;
using GameTable;

/// <summary>
/// A building site: counts the material added to it and waits for its role. When its last material
/// comes it shakes and turns into the next kind of map item (<c>DataId</c> + 1) on its cell, which
/// takes over the count and the role.
/// </summary>
public class MapItemFunction_BeAdd : AbstractMapItemFunction
{
    private readonly Dictionary<int, int> m_NeedItemDic = new();
    private int[] m_ContainerCellFalg = [];
    private int m_OwnRoleId;
    private bool m_IsRoleReady;
    private bool m_IsCompleting;
    private bool m_LoadedFull;

    public MapItemFunction_BeAdd(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
        var data = owner.BaseData;
        var record = data == null ? null : MainWorldMapItemManager.MapItemStore.GetMapItemData(data.playerPrefsKey);
        if (record != null)
        {
            AddedCount = Math.Min(record.buildPointCount, Capacity);
            m_LoadedFull = Capacity > 0 && IsBuildFull;
            if (record.isGotRole)
            {
                m_OwnRoleId = NeedRoleTypeId != 0 ? NeedRoleTypeId : -1;
                m_IsRoleReady = true;
            }
        }
        owner.IsItemFrontExActive = true;
        owner.IsUseConditionPanel = true;
        owner.IsShowBuildConditionPanel = true;
        var panel = owner.MapItemBuildConditionPanel;
        panel?.ResetBuildCount();
        panel?.AddBuildPointInit(AddedCount);
        CheckAllGot();
    }

    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_BeAdd;

    public IReadOnlyDictionary<int, int> NeedItems => m_NeedItemDic;

    public int NeedRoleTypeId { get; private set; }

    public int NeedItemTypeId { get; private set; }

    public int NeddItemCount { get; private set; }

    public int Capacity => m_ContainerCellFalg.Length;

    public int AddedCount { get; set; }

    public bool IsBuildFull => AddedCount >= Capacity;

    public bool IsGotRole => m_OwnRoleId != 0;

    public bool IsCompleting => m_IsCompleting;

    // A site that names no role waits for none.
    public bool IsAllGot => IsBuildFull && (NeedRoleTypeId <= 0 || (IsGotRole && m_IsRoleReady));

    /// <summary>Whether one more piece of material can be added now.</summary>
    public bool CanTakeMore => !IsBuildFull && !m_IsCompleting;

    public int OwnRoleId
    {
        get => m_OwnRoleId;
        set
        {
            if (m_OwnRoleId == value) return;
            m_OwnRoleId = value;
            CheckAllGot();
        }
    }

    public bool IsRoleReady
    {
        get => m_IsRoleReady;
        set
        {
            if (m_IsRoleReady == value) return;
            m_IsRoleReady = value;
            CheckAllGot();
        }
    }

    public override void ParseConfigStr(string? configStr)
    {
        m_NeedItemDic.Clear();
        var groups = TableUtility.ConvertToIntArray_3(configStr);
        if (groups != null && groups.Length > 0)
        {
            foreach (var pair in groups[0])
            {
                if (pair.Length < 2) continue;
                var (id, count) = (pair[0], pair[1]);
                m_NeedItemDic[id] = m_NeedItemDic.GetValueOrDefault(id) + count;
                if (TableUtility.GetDataTypeByDataId(id) == TableUtility.EDataIdType.E_RoleBaseInfo)
                    NeedRoleTypeId = id;
                else
                {
                    NeedItemTypeId = id;
                    NeddItemCount = m_NeedItemDic[id];
                }
            }
        }
        m_ContainerCellFalg = new int[Math.Max(0, NeddItemCount)];
        Owner.MapItemBuildConditionPanel?.SetData(NeedRoleTypeId, NeedItemTypeId, Capacity);
    }

    // A site saved full was stopped inside its completion shake: it completes now, as it would have,
    // since no more material can ever come to start it again.
    public override void StartFunction()
    {
        CheckAllGot();
        if (!m_LoadedFull || m_IsCompleting) return;
        m_LoadedFull = false;
        StartCompletion();
    }

    public void CheckAllGot()
    {
        var exists = Owner.GetExistsStateMachine();
        if (IsAllGot)
        {
            Owner.PlayerBuildLightEffect();
            Owner.IsShowBuildConditionPanel = false;
            exists?.TryEnterState(EMainWorldMapItemExistsState.E_Normal, null);
        }
        else
        {
            Owner.StopBuildLightEffect();
            Owner.IsShowBuildConditionPanel = true;
            exists?.TryEnterState(EMainWorldMapItemExistsState.E_PrepareForBeAdd, null);
        }
    }

    /// <summary>One piece of material is added; false, with nothing counted, when the site cannot take it.</summary>
    public bool AddMapItem(Obj_MapItem? mapItem)
    {
        if (mapItem == null || !CanTakeMore) return false;
        m_ContainerCellFalg[AddedCount] = mapItem.BaseData?.DataId ?? 0;
        AddedCount++;
        Owner.MapItemBuildConditionPanel?.AddBuildPoint(1);
        // The material leaves the save with the count that takes it, though it still jumps onto the
        // site for a moment: a stop in that moment must neither lose it nor count it twice.
        using (var scope = PlayerPrefs.BeginScope())
        {
            Owner.SaveBuildPointCount(AddedCount);
            if (mapItem.BaseData is { playerPrefsKey: not 0 } material)
            {
                MainWorldMapItemManager.MapItemStore.DeleteMapItemData(material.playerPrefsKey);
                material.playerPrefsKey = 0;
            }
            scope.Complete();
        }
        if (IsBuildFull)
        {
            StartCompletion();
            return true;
        }
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_AddMapItem, Owner.BaseData?.DataId ?? 0, AddedCount);
        Owner.PlayBuildingEffect();
        var t = Owner.Transform;
        t.TweenScale(1f, 0.47f).OnComplete(m_OnAddedTween ??= OnAddedTween);
        t.TweenShakeScale(0.5f, 0.1f, 8, 90, true).SetDelay(0.47f);
        return true;
    }

    // The end of an addition's grow, made with the site's first addition.
    private Action? m_OnAddedTween;

    private void OnAddedTween()
    {
        if (Owner) Owner.PlayAddedEffect();
    }

    // The successor must exist before the site is given up; without it the full site stays as it is.
    private void StartCompletion()
    {
        var data = Owner.BaseData;
        if (data == null) return;
        var nextId = data.DataId + 1;
        if (TableManager.GetMapItemConfigByID(nextId) == null)
        {
            Log.Error($"building site {data.DataId} is complete, but there is no map item {nextId} to become; it stays a full site");
            return;
        }
        m_IsCompleting = true;
        Owner.PlayerBuildingEffect();
        var site = Owner;
        site.Transform.TweenShakeScale(1.5f, 0.2f, 8, 90, true).OnComplete(() => Complete(site, nextId));
    }

    // The site's removal and its successor's record are one store transaction: a stop between them
    // must not leave the cell empty.
    private void Complete(Obj_MapItem site, int nextId)
    {
        var manager = GameManager.mainWorldMapItemManager;
        if (!site || manager == null || site.BaseData == null) return;
        using var scope = PlayerPrefs.BeginScope();
        CompleteInStore(manager, site, nextId);
        scope.Complete();
    }

    private void CompleteInStore(MainWorldMapItemManager manager, Obj_MapItem site, int nextId)
    {
        var cell = site.BaseData!.CellPosition;
        manager.RemoveMapItemFromTileMap(site, 0.5f, true);
        var next = manager.CreateAndAddMapItem(nextId, cell);
        if (next == null) return;
        Define_Sound.Play(Define_Sound.BuildComplete);
        var successor = next.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd);
        if (successor != null)
        {
            successor.AddedCount = AddedCount;
            successor.OwnRoleId = m_OwnRoleId;
            successor.IsRoleReady = m_IsRoleReady;
            successor.CheckAllGot();
        }
        else
            next.GetExistsStateMachine()?.TryEnterState(EMainWorldMapItemExistsState.E_Normal, null);
        next.SaveLocalizeData();
        next.SaveIsGotRole(m_IsRoleReady);
        next.SaveBuildPointCount(AddedCount);
        next.Transform.TweenScale(1f, 1f);
    }
}
