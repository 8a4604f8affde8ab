using Engine;

/// <summary>A building site that shows its condition panel from the start, with the count its record holds.</summary>
public class Obj_MapItem_BuildBase : Obj_MapItem_Build
{
    [NotCopied] public int AddedCount;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        AddedCount = MainWorldMapItemManager.MapItemStore.GetMapItemData(baseData.playerPrefsKey)?.buildPointCount ?? 0;
        base.Init(baseData, modelObj, loadCallback);
        IsItemFrontExActive = true;
        IsUseConditionPanel = true;
        IsShowBuildConditionPanel = true;
        MapItemBuildConditionPanel?.ResetBuildCount();
        MapItemBuildConditionPanel?.AddBuildPointInit(AddedCount);
    }

    public override int CalculateSortingOrder()
    {
        var cell = BaseData?.CellPosition ?? default;
        return -Math.Abs(cell.Y + 100 * cell.X + 101);
    }
}
