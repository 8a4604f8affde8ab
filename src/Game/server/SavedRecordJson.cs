using System.Text.Json.Serialization;
using GameData.Data;
using GameLocalize.MapItem;
using GameServer.Task;

namespace GameServer;

/// <summary>
/// Type information, made at compile time, for every record the game saves, as the record is named
/// where it is read or written. The first records read at start-up then need no reflection metadata,
/// which costs tens of milliseconds and hundreds of compiled methods before the login form. The
/// member rules (which members, in which order) are applied over it by the engine's record JSON,
/// so the text is the same as by reflection; only the metadata is generated here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(List<ItemData>))]
[JsonSerializable(typeof(MapItemLinkedListData))]
[JsonSerializable(typeof(LocalizeMapItemData))]
[JsonSerializable(typeof(LocalizeAreaData))]
[JsonSerializable(typeof(LocalizeOrderTaskData))]
[JsonSerializable(typeof(LocalizeTaskData))]
[JsonSerializable(typeof(LocalizeMissionData))]
[JsonSerializable(typeof(LocalizeUserLevelAwardData))]
[JsonSerializable(typeof(OnlineAwardData))]
[JsonSerializable(typeof(ShopSaveData))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, int>>))]
[JsonSerializable(typeof(Dictionary<string, LocalizeAchievementData>))]
[JsonSerializable(typeof(Dictionary<string, LocalizeFlyBoxData>))]
[JsonSerializable(typeof(Dictionary<string, LocalizeMissionDeviceData>))]
public sealed partial class SavedRecordJson : JsonSerializerContext
{
    /// <summary>
    /// Builds the record JSON's type information of every record listed here that has none yet:
    /// the first save of a record type builds it, some tens of kilobytes each, so one first written
    /// in play (a canteen's counters, its reward, its progress) is built ahead while a form is up.
    /// </summary>
    public static void PrepareRecordTypes()
    {
        var options = Engine.RecordJson.Options;
        foreach (var attribute in typeof(SavedRecordJson).GetCustomAttributesData())
            if (attribute.AttributeType == typeof(JsonSerializableAttribute) && attribute.ConstructorArguments is [{ Value: Type type }, ..])
                options.GetTypeInfo(type);
    }
}
