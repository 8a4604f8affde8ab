/*
 * Compares two ways of reading and writing saved records: System.Text.Json with reflection, and
 * the compile-time SavedRecordJson. Records come from three sources: instances filled by Populate,
 * the fixture files and a played save database. Each is passed through both sets of options and
 * the resulting texts must be equal. AssertGenerated then confirms that the generated side really
 * was in use. Broken texts must be refused by both.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;
using GameData.Data;
using GameLocalize.MapItem;
using GameServer;
using GameServer.Task;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Game.Tests.Server;

/// <summary>
/// The game reads and writes its records through compile-time type information; the text must be
/// exactly what reflection writes, and every text reflection reads must read to the same record.
/// </summary>
public sealed class GeneratedRecordJsonTests
{
    /// <summary>
    /// Both sets come from the same CreateOptions and differ only in the resolver passed in, so any
    /// difference in text comes from the type information.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = RecordJson.CreateOptions(null);
    private static readonly JsonSerializerOptions Generated = RecordJson.CreateOptions(SavedRecordJson.Default);

    // Every record type the game saves, as its readers and writers name it.
    private static readonly Type[] Saved =
    [
        typeof(UserData),
        typeof(List<ItemData>),
        typeof(MapItemLinkedListData),
        typeof(LocalizeMapItemData),
        typeof(LocalizeAreaData),
        typeof(LocalizeOrderTaskData),
        typeof(LocalizeTaskData),
        typeof(LocalizeMissionData),
        typeof(LocalizeUserLevelAwardData),
        typeof(OnlineAwardData),
        typeof(ShopSaveData),
        typeof(List<int>),
        typeof(Dictionary<string, int>),
        typeof(Dictionary<string, Dictionary<string, int>>),
        typeof(Dictionary<string, LocalizeAchievementData>),
        typeof(Dictionary<string, LocalizeFlyBoxData>),
        typeof(Dictionary<string, LocalizeMissionDeviceData>),
    ];

    public static TheoryData<Type> RecordTypes => new(Saved);

    [Fact]
    public void The_generated_information_lists_exactly_the_saved_record_types()
    {
        var listed = typeof(SavedRecordJson).GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!)
            .ToHashSet();
        // Sorted by name because neither the order of the attributes nor that of a set means
        // anything here.
        Assert.Equal(Saved.OrderBy(t => t.FullName), listed.OrderBy(t => t.FullName));
    }

    [Theory]
    [MemberData(nameof(RecordTypes))]
    public void A_fully_populated_record_writes_the_same_text_and_reads_back_the_same(Type type)
    {
        // A new Seed for each type makes the values the same on every run.
        var record = Populate(type, new Seed());
        var byReflection = JsonSerializer.Serialize(record, type, Reflection);
        var byGenerated = JsonSerializer.Serialize(record, type, Generated);
        Assert.Equal(byReflection, byGenerated);
        // Written by reflection, read by the generated information: the same record comes back.
        Assert.Equal(byReflection, JsonSerializer.Serialize(JsonSerializer.Deserialize(byReflection, type, Generated), type, Reflection));
        AssertGenerated(type);
    }

    /// <summary>
    /// The key is also the name of the JSON file, which is expected in the test's output folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedRecordFixtureTests.Records), MemberType = typeof(SavedRecordFixtureTests))]
    public void A_saved_record_file_reads_to_the_same_record(string key, Type type)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Server", "SavedRecords", key + ".json"));
        AssertReadsTheSame(key, text, type);
    }

    [Fact]
    public void Every_record_of_the_played_save_reads_to_the_same_record()
    {
        var read = 0;
        var path = Path.Combine(Framework.SourceLayers.RepoRoot, "tests", "play", "saves", "13-level5.db");
        // Read-only keeps the checked-in save unchanged, and without pooling the file is released
        // as soon as the connection is disposed.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT key, value FROM prefs";
        using var rows = query.ExecuteReader();
        while (rows.Read())
        {
            var key = rows.GetString(0);
            // Numbers and plain strings are stored in the same table; only text that starts like a
            // JSON object or array is treated as a record.
            if (rows.GetValue(1) is not string text || text.Length == 0 || (text[0] != '{' && text[0] != '[')) continue;
            AssertReadsTheSame(key, text, SavedTypeOf(key, text));
            read++;
        }
        // Without this count the test would pass even if the filter above skipped every row.
        Assert.True(read > 30, $"only {read} records read from the save");
    }

    /// <summary>
    /// Covers a cut text, a null list, a string among numbers, a fraction for an integer, a number
    /// for a bool, and the wrong top-level value. The text null is valid JSON and deserializes to
    /// null without an exception, so the reflection check below turns that result into a
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("""{"Name":"cut""")]
    [InlineData("""{"RoleIdList":null}""")]
    [InlineData("""{"RoleIdList":[1,"2"]}""")]
    [InlineData("""{"Level":1.5}""")]
    [InlineData("""{"isNewbieGuideComplete":1}""")]
    [InlineData("[]")]
    [InlineData("null")]
    public void A_broken_account_is_kept_under_the_corrupt_key_and_starts_from_its_defaults(string text)
    {
        // The suite reads records as the game does, so this is the generated information's refusal.
        Assert.IsType<SavedRecordJson>(RecordJson.Options.GetTypeInfo(typeof(UserData)).OriginatingResolver);
        PlayerPrefs.UseInMemory();
        try
        {
            PlayerPrefs.SetString("user", text);
            using var log = Log.Capture();
            Assert.Null(RecordJson.Load<UserData>("user"));
            // The refused text must be kept character for character.
            Assert.Equal(text, PlayerPrefs.GetString("user" + RecordJson.CorruptSuffix));
            Assert.Contains(log.Errors, e => e.Contains("'user'"));
            // Reflection refuses the same texts.
            Assert.ThrowsAny<Exception>(() => JsonSerializer.Deserialize<UserData>(text, Reflection) ?? throw new JsonException());
        }
        finally { PlayerPrefs.Close(); }
    }

    private static void AssertReadsTheSame(string key, string text, Type type)
    {
        // Both results are written back by reflection, so a mismatch can only come from how the
        // text was read.
        var byReflection = JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, Reflection), type, Reflection);
        var byGenerated = JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, Generated), type, Reflection);
        Assert.True(byReflection == byGenerated, $"{key} read differently:\n{byReflection}\n{byGenerated}");
        AssertGenerated(type);
    }

    // A test that compared reflection with itself would pass whatever the generated information did.
    private static void AssertGenerated(Type type)
        => Assert.True(Generated.GetTypeInfo(type).OriginatingResolver is SavedRecordJson, $"{type} is not read through the generated information");

    /// <summary>
    /// Exact keys are matched first, then the prefixes of keys that carry a suffix. A key that
    /// matches nothing is taken for a counter table, so a new kind of record in the save needs its
    /// own case here.
    /// </summary>
    private static Type SavedTypeOf(string key, string text)
    {
        Type? named = key switch
        {
            "user_data_key" => typeof(UserData),
            "MapItemLinkedListData" => typeof(MapItemLinkedListData),
            "ShowTask" or "ShowRandomTask" => typeof(LocalizeTaskData),
            "CompleteAllTask" or "RandomTaskQueue" or "localize_mission_device_unlock_showed_key" => typeof(List<int>),
            "Achievement" => typeof(Dictionary<string, LocalizeAchievementData>),
            "player_prefs_fly_box" => typeof(Dictionary<string, LocalizeFlyBoxData>),
            "localize_mission_key" => typeof(LocalizeMissionData),
            "localize_mission_device_key" => typeof(Dictionary<string, LocalizeMissionDeviceData>),
            "localize_user_level_award_key" => typeof(LocalizeUserLevelAwardData),
            "localize_online_award_key" => typeof(OnlineAwardData),
            "localize_shop_key" => typeof(ShopSaveData),
            "item_bag" => typeof(List<ItemData>),
            _ when key.StartsWith("mapitem_") => typeof(LocalizeMapItemData),
            _ when key.StartsWith("maparea_") => typeof(LocalizeAreaData),
            _ when key.StartsWith("order_tesk_") => typeof(LocalizeOrderTaskData),
            _ => null,
        };
        if (named != null) return named;
        // The statistics' counters: id to count, or id to id to count.
        var node = JsonNode.Parse(text) as JsonObject;
        // An array under an unknown key ends up as null here and fails with the key in the
        // message.
        Assert.True(node != null, $"{key}: a saved record of no known type");
        // The first value decides: an object means nested counters. An empty table has no first
        // value and is read as the flat kind.
        return node.Select(p => p.Value).FirstOrDefault() is JsonObject
            ? typeof(Dictionary<string, Dictionary<string, int>>)
            : typeof(Dictionary<string, int>);
    }

    /// <summary>
    /// A class rather than a plain int, so all levels of the recursion in Populate advance the same
    /// counter.
    /// </summary>
    private sealed class Seed
    {
        public int Next;
    }

    // An instance with a value other than its default in every saved member, lists and
    // dictionaries of two entries, texts that need escaping and names in other scripts.
    private static object? Populate(Type type, Seed seed)
    {
        // Advances on each call, so two numbers or strings in a record differ and a swapped pair
        // of members would show.
        var n = ++seed.Next;
        if (type == typeof(string)) return $"Brötchen ☕ {n} \"<&>\\\n";
        if (type == typeof(bool)) return true;
        // A quarter, like the half for float, is exact in binary and has a short text form.
        if (type == typeof(double)) return n + 0.25;
        if (type == typeof(float)) return n + 0.5f;
        // Has to come before the general primitive case, which makes even numbers negative and
        // would overflow an unsigned type.
        if (type == typeof(uint) || type == typeof(ulong)) return Convert.ChangeType(n, type);
        // Alternates the sign: 4 becomes -4, 5 stays 5. Bool, double and float are primitives too
        // and are handled above for that reason.
        if (type.IsPrimitive) return Convert.ChangeType(n % 2 == 0 ? -n : n, type);
        // The last value, since the first is often the default of 0.
        if (type.IsEnum) return Enum.GetValues(type).GetValue(Enum.GetValues(type).Length - 1);
        if (Nullable.GetUnderlyingType(type) is { } inner) return Populate(inner, seed);
        // A member that holds a delegate gets a real one, so a serializer that tried to write it
        // would be noticed. Only members that accept an Action can be filled this way.
        if (typeof(Delegate).IsAssignableFrom(type)) return new Action(() => { });
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < 2; i++) list.Add(Populate(type.GetGenericArguments()[0], seed));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // The two keys always differ and one is negative: n = 3 gives the ids 3 and -4.
            dict[RecordJson.IdKey(n)] = Populate(type.GetGenericArguments()[1], seed);
            dict[RecordJson.IdKey(-n - 1)] = Populate(type.GetGenericArguments()[1], seed);
            return dict;
        }
        // Needs a parameterless constructor. A record type that contained itself would make this
        // recursion endless.
        var record = Activator.CreateInstance(type)!;
        // Read-only fields are skipped, as are the properties below without a public getter and
        // setter, so those keep what the constructor gave them.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly))
            field.SetValue(record, Populate(field.FieldType, seed));
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true))
            property.SetValue(record, Populate(property.PropertyType, seed));
        return record;
    }
}
