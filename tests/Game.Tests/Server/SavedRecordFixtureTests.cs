using System.Text.Json.Nodes;
using Engine;
using GameData.Data;
using GameLocalize.MapItem;
using GameServer;
using GameServer.Task;
using Xunit;

namespace Game.Tests.Server;

/// <summary>
/// Records as a level-5 save holds them today, kept as files: each must still read into its record
/// class and write back every member it had, so a renamed, retyped or dropped member that would
/// lose a player's progress fails here.
/// </summary>
public sealed class SavedRecordFixtureTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Server", "SavedRecords");

    public static TheoryData<string, Type> Records => new()
    {
        { "user_data_key", typeof(UserData) },
        { "MapItemLinkedListData", typeof(MapItemLinkedListData) },
        { "mapitem_1", typeof(LocalizeMapItemData) },
        { "mapitem_17", typeof(LocalizeMapItemData) },
        { "mapitem_28", typeof(LocalizeMapItemData) },
        { "maparea_1", typeof(LocalizeAreaData) },
        { "order_tesk_1", typeof(LocalizeOrderTaskData) },
        { "ShowTask", typeof(LocalizeTaskData) },
        { "CompleteAllTask", typeof(List<int>) },
        { "Achievement", typeof(Dictionary<string, LocalizeAchievementData?>) },
        { "player_prefs_fly_box", typeof(Dictionary<string, LocalizeFlyBoxData>) },
        { "localize_mission_key", typeof(LocalizeMissionData) },
        { "localize_mission_device_unlock_showed_key", typeof(List<int>) },
        { "localize_user_level_award_key", typeof(LocalizeUserLevelAwardData) },
        { "localize_online_award_key", typeof(OnlineAwardData) },
        { "localize_shop_key", typeof(ShopSaveData) },
        { "BeforeHoldMapItem", typeof(Dictionary<string, int>) },
        { "m_AllAppointShopAppointOrderCount", typeof(Dictionary<string, Dictionary<string, int>>) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_saved_record_reads_into_its_class_and_writes_back_all_it_held(string key, Type type)
    {
        var saved = File.ReadAllText(Path.Combine(Folder, key + ".json"));
        var record = typeof(RecordJson).GetMethod(nameof(RecordJson.Deserialize))!.MakeGenericMethod(type).Invoke(null, [saved])!;
        var written = (string)typeof(RecordJson).GetMethod(nameof(RecordJson.Serialize))!.MakeGenericMethod(type).Invoke(null, [record])!;
        var lost = new List<string>();
        Compare(JsonNode.Parse(saved), JsonNode.Parse(written), key, lost);
        Assert.True(lost.Count == 0, "members lost or changed:\n" + string.Join("\n", lost));
    }

    [Fact]
    public void Every_fixture_file_is_read_by_a_case()
    {
        var read = Records.Select(r => (string)r[0]).ToHashSet();
        Assert.Empty(Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Where(f => !read.Contains(f!)));
    }

    // Everything the save held must come back as it was; a member the class has gained since may be added.
    private static void Compare(JsonNode? saved, JsonNode? written, string path, List<string> lost)
    {
        switch (saved)
        {
            case JsonObject obj:
                if (written is not JsonObject back) { lost.Add(path + ": no longer an object"); return; }
                foreach (var (name, value) in obj)
                {
                    if (!back.ContainsKey(name)) lost.Add(path + "." + name + ": dropped");
                    else Compare(value, back[name], path + "." + name, lost);
                }
                return;
            case JsonArray arr:
                if (written is not JsonArray list || list.Count != arr.Count) { lost.Add(path + ": the list changed"); return; }
                for (var i = 0; i < arr.Count; i++) Compare(arr[i], list[i], path + "[" + i + "]", lost);
                return;
            default:
                if (saved?.ToJsonString() != written?.ToJsonString()) lost.Add(path + ": " + saved?.ToJsonString() + " became " + written?.ToJsonString());
                return;
        }
    }
}
