namespace GameDefine
{
    /// <summary>The icons of the classifications that the task forms show.</summary>
    public class MainWorldMapItemClassification
    {
        public readonly Dictionary<EMainWorldMapItemClassification, string> Path = new()
        {
            [EMainWorldMapItemClassification.E_TreasureChest] = "UI/UIitem/UIitem_Treasure_Chest_a_3",
            [EMainWorldMapItemClassification.E_Ore] = "UI/UIitem/UIitem_mine_2_2",
        };
    }
}
