/*
 * Sorts newly unlocked functions into two lists and plays them through layers that report back
 * when they are done. SetParam fills the lists from a level range and has to run before
 * OnLogicActive(true), which picks the first stage. From there the layers' callbacks drive the
 * flow: the end of the icon stage leads to the special functions, the end of a special layer takes
 * the next id, and an empty list hides the panel.
 */
using Engine;
using GameEvent.ViewEvent;
using GameModule.UIForm.FunctionUnlock.Data;
using GameTable;
using GameTable.Extends;

/// <summary>
/// Presents the functions the levels just reached made available: icons that fly to their buttons once
/// the player confirms, then each full-layer function in turn. It opens nothing itself; the main screen
/// opens the new buttons when it hears that the icons have landed.
/// </summary>
public class FunctionUnlockPanel : UIBase
{
    public FlyIconLayer? flyIconLayer;
    public FunctionLightSpotLayer? functionLightSpotLayer;
    public FunctionFiveToTwoLayer? functionFiveToTwoLayer;

    /// <summary>
    /// Keyed by function id, so a FunctionEnum value has to equal the id in the function table for
    /// its layer to be found.
    /// </summary>
    [NotCopied] public readonly Dictionary<int, FunctionUnlockBaseLayer> specialLayerDic = new();
    [NotCopied] public readonly List<int> iconFunctionIdList = new();
    [NotCopied] public readonly List<int> specialFunctionIdList = new();

    public override void OnLogicInit()
    {
        foreach (var layer in new FunctionUnlockBaseLayer?[] { flyIconLayer, functionLightSpotLayer, functionFiveToTwoLayer })
            layer?.SetActive(false);
        flyIconLayer?.SetShowCompleteCallback(_OnFlyIconComplete);
        functionLightSpotLayer?.SetShowCompleteCallback(_OnShowSpecialComplete);
        functionFiveToTwoLayer?.SetShowCompleteCallback(_OnShowSpecialComplete);
        if (functionLightSpotLayer != null) specialLayerDic[(int)FunctionEnum.LightSpot] = functionLightSpotLayer;
        if (functionFiveToTwoLayer != null) specialLayerDic[(int)FunctionEnum.FiveToTwo] = functionFiveToTwoLayer;
    }

    public override void SetParam(object? param)
    {
        // A null or foreign parameter leaves both lists as they were.
        if (param is not FunctionUnlockPanelData data)
        {
            if (param != null) Log.Error($"FunctionUnlockPanel: a parameter of type {param.GetType().Name} is not level data; it is ignored");
            return;
        }
        iconFunctionIdList.Clear();
        specialFunctionIdList.Clear();
        // Starts one above the old level, whose functions were already reached: going from 4 to 6
        // asks for 5 to 6.
        _UpdateUnlockFunctionId(data.lastUserLevel + 1, data.currentUserLevel);
    }

    private void _UpdateUnlockFunctionId(int startLevel, int endLevel)
    {
        foreach (var id in TableSystemFunctionExtend.Instance.GetLevelUnlockFunctionIdList(startLevel, endLevel))
        {
            // A missing row counts as type 0 and is not presented; type 1 goes to the icons, and
            // any other value to the special layers.
            var showType = TableManager.GetSystemFunctionByID(id)?.ShowType ?? 0;
            if (showType == 0) continue;
            (showType == 1 ? iconFunctionIdList : specialFunctionIdList).Add(id);
        }
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        // A layer still waiting from an earlier showing would cover this one.
        foreach (var layer in specialLayerDic.Values) layer.SetActive(false);
        if (iconFunctionIdList.Count == 0 && specialFunctionIdList.Count == 0) _ClosePanel();
        else if (iconFunctionIdList.Count == 0) _CheckSpecialFunction();
        else _ShowUnlockFunction();
    }

    private void _ShowUnlockFunction()
    {
        if (flyIconLayer == null)
        {
            _CheckSpecialFunction();
            return;
        }
        flyIconLayer.UpdateUnlockFunction(iconFunctionIdList);
        flyIconLayer.SetActive(true);
        flyIconLayer.ShowUnlockAni();
    }

    private void _OnFlyIconComplete(FunctionUnlockBaseLayer layer)
    {
        layer.SetActive(false);
        // Sent before the next stage starts, so listeners hear of it before a full layer shows or
        // the panel hides.
        GameManager.eventModule?.Dispatch(FunctionUnlockPanelEventEnum.FLY_ICON_COMPLETE);
        _CheckSpecialFunction();
    }

    private void _OnShowSpecialComplete(FunctionUnlockBaseLayer layer)
    {
        layer.SetActive(false);
        _CheckSpecialFunction();
    }

    private void _CheckSpecialFunction()
    {
        // Takes ids from the end, so a list of 7, 9 shows 9 first. The id is removed before its
        // layer plays, so the completion callback can come back here for the next one. An id
        // without a layer is skipped, because no callback would ever come to move the chain on.
        while (specialFunctionIdList.Count > 0)
        {
            int id = specialFunctionIdList[^1];
            specialFunctionIdList.RemoveAt(specialFunctionIdList.Count - 1);
            if (!specialLayerDic.TryGetValue(id, out var layer)) continue;
            layer.ShowUnlockAni();
            layer.SetActive(true);
            return;
        }
        _ClosePanel();
    }

    private void _ClosePanel() => GameObject.SetActive(false);
}
