namespace Kvb.Ui.GameData.Data;

/// <summary>The main world's data model; it carries change listeners only.</summary>
public class MainData : DataBase
{
    public enum EMainDataEventId
    {
        E_GlobalLevelChanged = 0,
        E_StageIndexChanged = 1,
    }
}
