using System.Globalization;
using Engine;
using GameDefine;
using GameModule;

/// <summary>A tap on a stage item (a restaurant) opens the entry popup of its canteen.</summary>
public class MapItemFunction_OpenStage : AbstractMapItemFunction
{
    private int canteenId;

    public MapItemFunction_OpenStage(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
    }

    // Nothing sets the type, so the function asks the exists state as the "no function" type, which only the free states allow.
    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_Non;

    public int CanteenId => canteenId;

    public override void ParseConfigStr(string? configStr)
    {
        if (int.TryParse(configStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            canteenId = id;
        else
            Log.Error(" MapItem 配置错误，关卡类型的 MapItem 必须配置关卡区域ID。MapItemId = " + Owner.BaseData?.DataId);
    }

    // A drag that ends back on the item's own cell is not a tap, so it opens nothing.
    public override bool HandlerTouchEndEvent(GestureData gestureData)
    {
        if (!Enabled || !Owner.IsTap(gestureData)) return true;
        if (Owner.GetExistsStateMachine()?.CurentState != EMainWorldMapItemExistsState.E_Normal || canteenId <= 0) return true;
        UIManager.ShowUI(UIDefine.StageInfo, canteenId);
        MainWorldServices.Progression.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_10);
        return true;
    }
}
