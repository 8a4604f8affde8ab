/*
 * Checks saved JSON files against the record classes in two ways: each is read and written back
 * with its members compared, and each is saved to a real SQLite file with its bytes compared. The
 * Records table drives both and also the check that no fixture file lacks a case. Record types are
 * known only at run time, so the generic RecordJson methods are called by reflection.
 */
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
    /// <summary>
    /// The fixtures are read from beside the test assembly, so the build has to copy them to the
    /// output folder.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Server", "SavedRecords");

    /// <summary>
    /// The key serves as file name without extension and as the key saved under; the type must be
    /// the one the game loads that key as. A new fixture file needs a row here.
    /// </summary>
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
        // GetMethod finds the method by name alone, so a second public overload of Deserialize,
        // Serialize or Save would make the lookup throw. An error inside the call arrives wrapped
        // in a TargetInvocationException.
        var record = typeof(RecordJson).GetMethod(nameof(RecordJson.Deserialize))!.MakeGenericMethod(type).Invoke(null, [saved])!;
        var written = (string)typeof(RecordJson).GetMethod(nameof(RecordJson.Serialize))!.MakeGenericMethod(type).Invoke(null, [record])!;
        var lost = new List<string>();
        // Parsed trees are compared instead of text, so member order and spacing don't matter.
        // Differences are gathered in a list so one failure names them all.
        Compare(JsonNode.Parse(saved), JsonNode.Parse(written), key, lost);
        Assert.True(lost.Count == 0, "members lost or changed:\n" + string.Join("\n", lost));
    }

    // Saving writes its text straight from the serializer's bytes into the store: every record must
    // still be stored as the TEXT its string form would be, also after a longer record used the same buffer.
    [Fact]
    public void A_saved_record_is_stored_as_exactly_the_text_it_serializes_to()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tilewood-saved-text-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "prefs.db");
        var expected = new List<(string Key, string Text)>();
        try
        {
            PlayerPrefs.Open(file);
            foreach (var (key, type) in Records.Select(r => ((string)r[0], (Type)r[1])))
            {
                // Goes through the record class first, since the text to expect is what the class
                // serializes to, not the fixture's own formatting.
                var record = typeof(RecordJson).GetMethod(nameof(RecordJson.Deserialize))!.MakeGenericMethod(type).Invoke(null, [File.ReadAllText(Path.Combine(Folder, key + ".json"))])!;
                Save(key, type, record);
                expected.Add((key, (string)typeof(RecordJson).GetMethod(nameof(RecordJson.Serialize))!.MakeGenericMethod(type).Invoke(null, [record])!));
            }
            // Puts non-ASCII letters, quotes, HTML signs, control characters, a backslash and a
            // surrogate pair in one key, where escaping or UTF-8 encoding could make the two ways
            // of writing differ.
            var escaped = new Dictionary<string, int> { ["名字 \"quoted\" <b>&\u0001\t\\ 😀"] = 1 };
            Save("escaped", escaped.GetType(), escaped);
            expected.Add(("escaped", RecordJson.Serialize(escaped)));
            // The store is closed before a separate connection reads the file, so the rows come
            // from what was saved to disk.
            PlayerPrefs.Close();

            // Without pooling, disposing the connection at the end of the try block releases the
            // file before the finally block deletes the folder.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
            c.Open();
            using var read = c.CreateCommand();
            // typeof shows how SQLite stored the value, and the cast returns its bytes undecoded,
            // so text stored as a blob or encoded differently fails.
            read.CommandText = "SELECT kind, typeof(value), CAST(value AS BLOB) FROM prefs WHERE key = $key";
            var name = read.Parameters.Add("$key", Microsoft.Data.Sqlite.SqliteType.Text);
            foreach (var (key, text) in expected)
            {
                name.Value = key;
                // Disposed at the end of each pass, before the same command runs again with the
                // next key.
                using var row = read.ExecuteReader();
                Assert.True(row.Read(), key);
                Assert.Equal((0L, "text"), (row.GetInt64(0), row.GetString(1)));
                Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), (byte[])row.GetValue(2));
            }
        }
        finally
        {
            // Needed when a step before the first Close throws; otherwise it is a second call.
            PlayerPrefs.Close();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Takes the type from the table, not from the object, so saving uses the same type argument as
    /// the Serialize call it is compared with.
    /// </summary>
    private static void Save(string key, Type type, object record)
        => typeof(RecordJson).GetMethod(nameof(RecordJson.Save))!.MakeGenericMethod(type).Invoke(null, [key, record]);

    /// <summary>
    /// Guards one direction only: a file without a row fails here, while a row without a file fails
    /// in the tests that read it.
    /// </summary>
    [Fact]
    public void Every_fixture_file_is_read_by_a_case()
    {
        var read = Records.Select(r => (string)r[0]).ToHashSet();
        Assert.All(Directory.GetFiles(Folder, "*.json"), f => Assert.Contains(Path.GetFileNameWithoutExtension(f), read));
    }

    // Everything the save held must come back as it was; a member the class has gained since may be added.
    private static void Compare(JsonNode? saved, JsonNode? written, string path, List<string> lost)
    {
        // A JSON null parses to a null node and so lands in the default case.
        switch (saved)
        {
            case JsonObject obj:
                if (written is not JsonObject back) { lost.Add(path + ": no longer an object"); return; }
                // Walks the saved members only, which is what lets added ones pass.
                foreach (var (name, value) in obj)
                {
                    // ContainsKey separates a dropped member from one written as null; the indexer
                    // returns null for both.
                    if (!back.ContainsKey(name)) lost.Add(path + "." + name + ": dropped");
                    else Compare(value, back[name], path + "." + name, lost);
                }
                return;
            case JsonArray arr:
                // Lists must match in length and order, since elements are paired by index.
                // Without the length check, a shorter list would throw below and a longer one
                // would pass.
                if (written is not JsonArray list || list.Count != arr.Count) { lost.Add(path + ": the list changed"); return; }
                for (var i = 0; i < arr.Count; i++) Compare(arr[i], list[i], path + "[" + i + "]", lost);
                return;
            default:
                // Compares the JSON form of the values, so a number that comes back as a string is
                // reported: 5 became "5". Two nulls are equal.
                if (saved?.ToJsonString() != written?.ToJsonString()) lost.Add(path + ": " + saved?.ToJsonString() + " became " + written?.ToJsonString());
                return;
        }
    }
}
