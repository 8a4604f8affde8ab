/*
 * Checks how records become JSON text and how they are read back, directly and through keys of the
 * preferences. Every test starts with an in-memory preference store and closes it afterwards.
 * Sample and its base class mix members that are written with ones that are left out, and their
 * initial values differ from the type's default where a test must tell a kept value from a reset
 * one. The last test compares two ways of saving a dictionary, whole and entry by entry, by their
 * exact text.
 */
using System.Text.Json;

namespace Engine.Tests.Storage;

public sealed class RecordJsonTests : IDisposable
{
    public RecordJsonTests() => PlayerPrefs.UseInMemory();
    public void Dispose() => PlayerPrefs.Close();

    public enum Shade { None = 0, Light = 1, Dark = 2 }

    public class ModelBase
    {
        /// <summary>
        /// A delegate has no place in the record, and the expected text below has no OnChange.
        /// </summary>
        public Delegate? OnChange;
        public int BaseField;
        public int BaseProperty { get; set; }
        public void Touch() => OnChange?.DynamicInvoke();
    }

    public sealed class Sample : ModelBase
    {
        public int Zeta;
        public string? Name { get; set; }
        public uint Key { get; set; } = 9;
        /// <summary>
        /// This property and the next, the readonly field and the private field are all missing
        /// from the expected text: a member needs a public way to be both read and set.
        /// </summary>
        public int ReadOnly => 5;
        public int PrivateSet { get; private set; }
        public readonly int Fixed = 3;
        private int _hidden = 1;
        public double Time;
        public Shade Shade = Shade.Light;
        public List<int> Ids = new() { 1 };
        public Dictionary<string, int> Counts = new();
        public bool Flag { get; set; }
        public int Hidden() => _hidden;
    }

    [Fact]
    public void Writes_properties_then_fields_in_declaration_order_base_first_under_exact_names()
    {
        var s = new Sample { Name = null, Time = 1700000000, Shade = Shade.Dark, Flag = true, BaseField = 2, BaseProperty = 4 };
        s.Counts[RecordJson.IdKey(-71000001)] = 3;
        s.Counts[RecordJson.IdKey(1001)] = 6;
        // Properties of both classes come before any field, with the base class first in each
        // group: BaseProperty precedes Name, and BaseField precedes Zeta. Enums are written as
        // numbers, so Dark is 2, and the whole double has no decimal point.
        Assert.Equal(
            """{"BaseProperty":4,"Name":null,"Key":9,"Flag":true,"BaseField":2,"Zeta":0,"Time":1700000000,"Shade":2,"Ids":[1],"Counts":{"-71000001":3,"1001":6}}""",
            RecordJson.Serialize(s));
    }

    [Fact]
    public void Absent_members_keep_constructor_defaults_and_negative_id_keys_read_back()
    {
        // Key, Shade and Ids are absent, so they keep 9, Light and [1] from their initialisers;
        // the unknown member is skipped without an error.
        var s = RecordJson.Deserialize<Sample>("""{"Counts":{"-5":2},"Time":12.5,"Unknown":1}""");
        Assert.Equal(9u, s.Key);
        Assert.Equal(Shade.Light, s.Shade);
        Assert.Equal([1], s.Ids);
        Assert.Equal(12.5, s.Time);
        Assert.Equal(2, s.Counts[RecordJson.IdKey(-5)]);
    }

    /// <summary>
    /// The undefined 77 reads as None, the enum's zero value, and not as Light, which the field's
    /// initialiser sets.
    /// </summary>
    [Fact]
    public void An_enum_value_the_enum_does_not_define_reads_as_its_default()
        => Assert.Equal(Shade.None, RecordJson.Deserialize<Sample>("""{"Shade":77}""").Shade);

    /// <summary>
    /// The cases cover text that is no JSON, a root that is no object, a null list, wrong types,
    /// numbers out of range or with a fraction, an enum given by name, and a text cut short.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("""{"Ids":null}""")]
    [InlineData("""{"Ids":"1"}""")]
    [InlineData("""{"Key":-1}""")]
    [InlineData("""{"Zeta":1.5}""")]
    [InlineData("""{"Shade":"Dark"}""")]
    [InlineData("""{"Name":"cut""")]
    public void Unfit_texts_are_logged_kept_under_the_corrupt_key_and_read_as_no_record(string text)
    {
        PlayerPrefs.SetString("rec", text);
        using var log = Log.Capture();
        Assert.Null(RecordJson.Load<Sample>("rec"));
        Assert.Equal(text, PlayerPrefs.GetString("rec.corrupt"));
        Assert.Contains(log.Errors, e => e.Contains("'rec'") && e.Contains("rec.corrupt"));
        // Deserialize throws for the same text that Load turns into a log entry and a null result.
        Assert.Throws<JsonException>(() => RecordJson.Deserialize<Sample>(text));
    }

    [Fact]
    public void Absent_or_empty_keys_are_no_record_without_a_log()
    {
        // An empty value counts as no record, so unlike the unfit texts it must leave no log
        // entry.
        PlayerPrefs.SetString("empty", "");
        using var log = Log.Capture();
        Assert.Null(RecordJson.Load<Sample>("absent"));
        Assert.Null(RecordJson.Load<Sample>("empty"));
        Assert.Empty(log.Entries);
        Assert.False(PlayerPrefs.HasKey("absent"));
    }

    [Fact]
    public void Save_and_load_round_trip_a_record()
    {
        var s = new Sample { Name = "名字", Zeta = -3 };
        RecordJson.Save("rec", s);
        Assert.Contains("名字", PlayerPrefs.GetString("rec"));
        var back = RecordJson.Load<Sample>("rec")!;
        Assert.Equal("名字", back.Name);
        Assert.Equal(-3, back.Zeta);
    }
    public static TheoryData<string, object> Keyed_records() => new()
    {
        { "empty", new Dictionary<string, Dictionary<string, int>>() },
        { "records of counts", new Dictionary<string, Dictionary<string, int>> { ["20000001"] = new() { ["-3"] = 2, ["3010001"] = 7 }, ["名字"] = new(), ["a\"b<c>\\"] = new() { ["\u0001"] = -1 } } },
        { "records of members", new Dictionary<string, Sample?> { ["1"] = new Sample { Name = "名字", Shade = Shade.Dark, Counts = { ["x"] = 1 } }, ["2"] = null, ["3"] = new Sample { Name = null, Ids = [] } } },
        { "texts", new Dictionary<string, string?> { ["k"] = "v\n\"", ["n"] = null, ["é"] = "😀" } },
    };

    /// <summary>
    /// The data arrives as object, so the switch restores each static type and lets Both infer
    /// TValue. The types must therefore match those in Keyed_records exactly, or the test throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keyed_records))]
    public void A_keyed_record_saved_entry_by_entry_is_stored_as_the_very_text_of_a_whole_save(string what, object record)
    {
        switch (record)
        {
            case Dictionary<string, Dictionary<string, int>> counts: Both(counts); break;
            case Dictionary<string, Sample?> samples: Both(samples); break;
            case Dictionary<string, string?> texts: Both(texts); break;
            default: throw new ArgumentException(what);
        }

        static void Both<TValue>(Dictionary<string, TValue> map)
        {
            // Separate keys keep the two results apart. They must agree character for character,
            // including escaped keys, null entries and the empty dictionary.
            RecordJson.Save("whole", map);
            RecordJson.SaveEntries("entries", map);
            Assert.Equal(PlayerPrefs.GetString("whole"), PlayerPrefs.GetString("entries"));
            Assert.Equal(RecordJson.Serialize(map), PlayerPrefs.GetString("entries"));
        }
    }
}
