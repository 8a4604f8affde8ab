using System.Numerics;
using Engine;
using Engine.Tweens;
using GameLocalize.MapItem;

// How the item looks (sprite, opacity, sorting, depth), its effects and its saved record.
public partial class Obj_MapItem
{
    private const string BreatheIn = "001", BreatheOut = "002";

    /// <summary>Counts sprite requests, so that an answer to an older request cannot replace a newer picture.</summary>
    [NotCopied] public int SpriteRequest;

    /// <summary>
    /// A null sprite keeps the current picture. The collider is reset in every case, even when the
    /// picture did not change.
    /// </summary>
    public void SetItemObjSprite(Sprite? sprite)
    {
        if (m_ItemObjRenderer != null && sprite != null && m_ItemObjRenderer.Sprite != sprite) m_ItemObjRenderer.Sprite = sprite;
        m_ColliderAgent?.ResetCollider();
    }

    public Sprite? ItemObjSprite => m_ItemObjRenderer?.Sprite;

    // The opacity follows from the states that dim the item (a build not yet done, a sleeping area),
    // each halving it, so leaving and entering states in any order always lands on the right value.
    [NotCopied] private bool m_DimmedByExistsState;
    [NotCopied] private bool m_DimmedBySleep;

    /// <summary>
    /// Setting the flag redraws the opacity at once, so callers need not refresh anything.
    /// </summary>
    public bool DimmedByExistsState
    {
        get => m_DimmedByExistsState;
        set
        {
            m_DimmedByExistsState = value;
            ApplyOpacity();
        }
    }

    public bool DimmedBySleep
    {
        get => m_DimmedBySleep;
        set
        {
            m_DimmedBySleep = value;
            ApplyOpacity();
        }
    }

    public float ItemOpacity => m_ItemObjRenderer?.Color.A ?? 1;

    private void ApplyOpacity()
    {
        // With both flags set the alpha is 0.5 * 0.5 = 0.25; clearing one brings it to 0.5 and
        // clearing both to 1. The front overlay gets the same alpha as the picture.
        var alpha = (m_DimmedByExistsState ? 0.5f : 1f) * (m_DimmedBySleep ? 0.5f : 1f);
        SetAlpha(m_ItemFrontEx?.GetComponent<SpriteRenderer>(), alpha);
        SetAlpha(m_ItemObjRenderer, alpha);
    }

    private static void SetAlpha(SpriteRenderer? r, float a)
    {
        if (r == null) return;
        // Only the alpha is replaced, so any tint on the renderer stays.
        var c = r.Color;
        r.Color = new Color(c.R, c.G, c.B, a);
    }

    public bool IsItemFrontExActive
    {
        get => m_ItemFrontEx != null && m_ItemFrontEx.ActiveSelf;
        set => m_ItemFrontEx?.SetActive(value);
    }

    public bool IsShowBuildConditionPanel
    {
        get => IsUseConditionPanel && m_BuildConditionPanel != null && m_BuildConditionPanel.ActiveSelf;
        set
        {
            // Hiding a panel that still waits to be copied returns early, since reaching for
            // BuildConditionPanelObject would make the copy only to switch it off.
            if (!IsUseConditionPanel || !value && Waits(MapItemPanel.BuildCondition)) return;
            BuildConditionPanelObject?.SetActive(value);
        }
    }

    public string? ItemSortingLayerName => m_ItemObjRenderer?.SortingLayerName;

    /// <summary>
    /// Dropping back to the normal layer also restores the depth from the cell;
    /// SetPickUpSortingLayer changes the layer alone.
    /// </summary>
    public void SetNormalSortingLayer()
    {
        if (m_ItemObjRenderer != null) m_ItemObjRenderer.SortingLayerName = k_NormalSortingLayer;
        ResetZ();
    }

    public void SetPickUpSortingLayer()
    {
        if (m_ItemObjRenderer != null) m_ItemObjRenderer.SortingLayerName = k_PickUpSortingLayer;
    }

    /// <summary>
    /// No sorting order is written here: order within the layer is restored through the depth.
    /// </summary>
    public void ResetSortingOrder() => ResetZ();

    public void ResetZ()
    {
        // Without base data there is no cell to take a depth from, so the position stays.
        // Otherwise X and Y are kept and only Z changes: cell (36, 5) gives 0.1 * (1512 + 5 -
        // 1507) = 1.
        if (BaseData == null) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, MapItemTool.GetMapItemPositionZ(BaseData.CellPosition));
    }

    /// <summary>
    /// A different scale from the depth ResetZ applies, so the two must not be mixed: cell (3, 20)
    /// gives 0.02 + 0.3 = 0.32 here.
    /// </summary>
    public static float CalculateZ(Vector3Int cell) => cell.Y / 1000f + cell.X * 0.1f;

    public virtual int CalculateSortingOrder()
    {
        var cell = BaseData?.CellPosition ?? default;
        // The result is never above zero: cell (3, 20) gives -320, cell (-3, 20) gives -280, and
        // an item without base data gives 0.
        return -Math.Abs(cell.Y + 100 * cell.X);
    }

    public void PlayMergingEffect() => mapItemEffect?.PlayMergingEffect();
    public void PlayBorningEffect() => mapItemEffect?.PlayBorningEffect();
    public void PlayTrailEffect() => mapItemEffect?.PlayTrailEffect();

    /// <summary>A fly-in's start: the item's looks wait, hidden, while its trail flies to the cell.</summary>
    public void BeginFlyIn()
    {
        if (ItemRoot != null) ItemRoot.LocalScale = Vector3.Zero;
        PlayTrailEffect();
    }

    /// <summary>A fly-in's end, unless the item is gone by then: its looks are back, with a flash.</summary>
    public void EndFlyIn()
    {
        if (!this) return;
        if (ItemRoot != null) ItemRoot.LocalScale = Vector3.One;
        PlayMindEffect();
    }

    public void StopTrailEffect() => mapItemEffect?.StopTrailEffect();
    public void PlayMindEffect() => mapItemEffect?.PlayMindEffect();
    public void PlayLightingEffect() => mapItemEffect?.PlayLightingEffect();
    public void StopPlayLightingEffect() => mapItemEffect?.StopPlayLightingEffect();
    public void PlayerBuildingEffect() => mapItemEffect?.PlayerBuildingEffect();
    public void PlayerBuildLightEffect() => mapItemEffect?.PlayerBuildLightEffect();
    public void StopBuildLightEffect() => mapItemEffect?.StopBuildLightEffect();
    public void PlayAddedEffect() => mapItemEffect?.PlayAddedEffect();
    public void PlayBuildingEffect() => mapItemEffect?.PlayBuildingEffect();

    /// <summary>The item's authored breathing while it rests: its tweens "001" and "002".</summary>
    public void PlayBreathe()
    {
        var tweens = GameObject.GetComponent<TweenAnimation>();
        if (tweens == null) return;
        tweens.PlayById(BreatheIn);
        tweens.PlayById(BreatheOut);
    }

    /// <summary>Pauses the breathing back at its start, so the item does not stay caught mid-breath.</summary>
    public void StopBreathe()
    {
        var tweens = GameObject.GetComponent<TweenAnimation>();
        if (tweens == null) return;
        tweens.RewindById(BreatheIn);
        tweens.RewindById(BreatheOut);
    }

    public override void SaveLocalizeData()
    {
        var data = BaseData;
        if (data == null) return;
        var store = MainWorldMapItemManager.MapItemStore;
        // An existing record is updated in place of a new one, which keeps the fields not set
        // below, such as operate times and produce count.
        var record = store.GetMapItemData(data.playerPrefsKey) ?? new LocalizeMapItemData();
        record.dataId = data.DataId;
        record.cellPositionX = data.CellPosition.X;
        record.cellPositionY = data.CellPosition.Y;
        record.currentExistsState = SavedExistsState();
        // The key returned by the store is kept on the item, so the next save finds this same
        // record.
        data.playerPrefsKey = store.SaveOrUpdateMapItemData(record);
    }

    // The drag states stand in for the real state only while a finger is down; a save then keeps the real one.
    private GameDefine.EMainWorldMapItemExistsState SavedExistsState()
    {
        var state = GetExistsStateMachine()?.CurentState ?? GameDefine.EMainWorldMapItemExistsState.E_Non;
        if (state is GameDefine.EMainWorldMapItemExistsState.E_ReadyForMerge or GameDefine.EMainWorldMapItemExistsState.E_ReadyForAddTo)
        {
            var before = state == GameDefine.EMainWorldMapItemExistsState.E_ReadyForMerge
                ? GetMapItemFunction<MapItemFunction_Merge>(EMapItemFunctionType.E_Merge)?.PreState ?? GameDefine.EMainWorldMapItemExistsState.E_Non
                : GetMapItemFunction<MapItemFunction_Add>(EMapItemFunctionType.E_Add)?.PreExistState ?? GameDefine.EMainWorldMapItemExistsState.E_Non;
            // When the function is missing or remembers no earlier state, the item is saved as
            // normal, so a drag state never reaches the record.
            return before != GameDefine.EMainWorldMapItemExistsState.E_Non ? before : GameDefine.EMainWorldMapItemExistsState.E_Normal;
        }
        return state;
    }

    public override void SaveOperateTime(double startTime, double endTime)
    {
        var record = BaseData == null ? null : MainWorldMapItemManager.MapItemStore.GetMapItemData(BaseData.playerPrefsKey);
        // Times are kept only for an item already saved; without a record they are dropped and
        // none is created.
        if (record == null) return;
        record.operateStartTime = startTime;
        record.operateEndTime = endTime;
        // The record is not handed over: SaveLocalizeData looks it up again by the same key and
        // stores it with the current cell and state.
        SaveLocalizeData();
    }

    /// <summary>
    /// Works as SaveOperateTime does, with the produce count stored in the same save, and likewise
    /// does nothing for an item without a record.
    /// </summary>
    public override void SaveProduceCount(double startTime, double endTime, int produceCount)
    {
        var record = BaseData == null ? null : MainWorldMapItemManager.MapItemStore.GetMapItemData(BaseData.playerPrefsKey);
        if (record == null) return;
        record.operateStartTime = startTime;
        record.operateEndTime = endTime;
        record.produceCount = produceCount;
        SaveLocalizeData();
    }
}
