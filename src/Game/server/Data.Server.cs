/*
 * Fetches each model from DataCenter on first read and keeps it in the shared Instance, whose
 * later reads skip DataCenter while the field is non-null.
 */
using GameData.Data;

// The server modules' data models.
public partial class Data
{
    private UserData? _userData;
    private MissionData? _missionData;
    private ItemBagData? _itemBagData;

    public static UserData User => Instance._userData ??= DataCenter.GetData<UserData>();
    public static MissionData Mission => Instance._missionData ??= DataCenter.GetData<MissionData>();
    public static ItemBagData ItemBag => Instance._itemBagData ??= DataCenter.GetData<ItemBagData>();
}
