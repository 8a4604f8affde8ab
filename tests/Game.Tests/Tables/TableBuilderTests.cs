/*
 * Runs small CSV tables through the table builder and checks either the rows that parse back from
 * the written bytes or the place and wording of the refusal. The cases go through Check, which
 * writes the CSV files into the test's own folder, loads them with the schemas as a ContentSet and
 * returns the errors, whether the load threw one or the checker listed them. Tests that need
 * output files load the same folder again and call Builder.Write, so Check has to run first. A
 * second class reads the tables in the Resources folder beside the test binaries through
 * TableManager, switching static paths for the duration and putting them back.
 */
using Engine;
using GameTable;
using TableBuilder;
using TableGen;

namespace Game.Tests.Tables;

public sealed class TableBuilderTests : IDisposable
{
    private static readonly string SchemaDir = CsvFixture.SchemaDir;
    /// <summary>
    /// xUnit creates a new instance for each case and the Guid gives that instance its own folder,
    /// so a CSV left by one case cannot slip into another's content set.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-builder-" + Guid.NewGuid().ToString("N"));

    public TableBuilderTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The delete is recursive because tests add output and scene folders below this one.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private List<BuildException> Check(params (string name, string csv)[] tables) => Check(true, tables);

    // Most cases write only the columns they are about; the others are added at the end of every
    // line, empty, so the builder's demand for every column leaves the cells where the case put them.
    private List<BuildException> Check(bool addMissingColumns, params (string name, string csv)[] tables)
    {
        // The table name becomes the file name, so a later entry with the same name overwrites an
        // earlier one.
        foreach (var (name, csv) in tables)
            File.WriteAllText(Path.Combine(_dir, name + ".csv"), addMissingColumns ? CsvFixture.WithEveryColumn(name, csv) : csv);
        try
        {
            // Loading can throw a BuildException by itself; the catch below turns it into a
            // one-entry list, so callers see both kinds of fault in the same form.
            var set = ContentSet.Load(SchemaDir, _dir);
            // The cases name no asset files; only the case about one gives the set a content folder.
            if (!addMissingColumns) set.ContentRoot = _dir;
            return Builder.Check(set);
        }
        catch (BuildException e)
        {
            // Faults of a file's shape (header, quoting) stop the load at once.
            return new List<BuildException> { e };
        }
    }

    /// <summary>
    /// Row 1 is the number the id kinds rest on: 71000001 divided by 10000000 gives 7, the kind the
    /// currency cases ask for, while 1000001 gives 0. Row 7 is the index into a dictionary row's
    /// Language list, so 1 picks the second text.
    /// </summary>
    private const string Config = "Id,Value\n1,10000000\n7,1\n";
    /// <summary>
    /// Row 1001 is the one sound target for references to Resoures; the fault cases name 9 and 1002
    /// to miss it.
    /// </summary>
    private const string Resources = "Id,StageSource\n1001,Audio/Music\n";

    [Fact]
    public void Sound_content_builds_into_rows_the_game_reads_back()
    {
        // An empty error list is half of the test; the call also leaves the CSV files that the
        // load below reads. The quoted dictionary cell holds commas, which must stay in the cell,
        // and a bar, which parts the two languages.
        Assert.Empty(Check(("GameConfig", Config), ("Resoures", Resources),
            ("StrDictionary", "Id,Language\n1,\"你好, 世界|Hello, world\"\n"),
            ("UIPath", "Id,Name,AssetPath,MoneyType,ToBack\n1,Login,UI/Login,1|2,true\n")));
        // Check keeps its ContentSet to itself, so the folder is loaded a second time for writing.
        var set = ContentSet.Load(SchemaDir, _dir);
        Builder.Write(set, Path.Combine(_dir, "out"));

        var bytes = File.ReadAllBytes(Path.Combine(_dir, "out", "UIPath.bytes"));
        // Skips the four-byte row count and the four-byte length of the first record. What is left
        // is one bare message only because the table has a single row; with a second row the slice
        // would run on into the next record.
        var row = TableUIPath.Parser.ParseFrom(bytes.AsSpan(8).ToArray());
        Assert.Equal("UI/Login", row.AssetPath);
        Assert.Equal(new[] { 1, 2 }, row.MoneyType);
        Assert.True(row.ToBack);

        var text = TableStrDictionary.Parser.ParseFrom(File.ReadAllBytes(Path.Combine(_dir, "out", "StrDictionary.bytes")).AsSpan(8).ToArray());
        Assert.Equal(new[] { "你好, 世界", "Hello, world" }, text.Language);
    }

    [Fact]
    public void Dump_turns_a_table_file_back_into_csv_that_builds_the_same_bytes()
    {
        // The returned errors are not looked at here: the call is made for the CSV files it
        // writes. Row 22 has commas in its value, so its cell needs quotes.
        Check(("GameConfig", Config + "22,\"0:0,1:10#1:20\"\n"));
        Builder.Write(ContentSet.Load(SchemaDir, _dir), Path.Combine(_dir, "out"));
        var bytes = File.ReadAllBytes(Path.Combine(_dir, "out", "GameConfig.bytes"));
        // Protobuf bytes carry field numbers and no names, so the dump needs the schema to write
        // the header.
        var schema = ProtoParser.Parse("TableGameConfig.proto", File.ReadAllText(Path.Combine(SchemaDir, "TableGameConfig.proto")));
        var csv = TableFile.Dump(bytes, schema);
        // Equal to the input text, down to the quotes: the cell with a comma has them and the
        // plain ones do not.
        Assert.Equal("Id,Value\n1,10000000\n7,1\n22,\"0:0,1:10#1:20\"\n", csv);

        // The dumped text replaces the source CSV, and the second build goes to another folder, so
        // the comparison is between a build from the hand-written text and one from the dump.
        File.WriteAllText(Path.Combine(_dir, "GameConfig.csv"), csv);
        Builder.Write(ContentSet.Load(SchemaDir, _dir), Path.Combine(_dir, "again"));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_dir, "again", "GameConfig.bytes")));
    }

    public static IEnumerable<object[]> Faults() => new[]
    {
        new object[] { "UIPath", "Id,AssetPath\n1,a\n1,b\n", 3, 1, "key 1 repeats the row on line 2", false },
        new object[] { "CurrencyConfig", "Id,CurrencyImagePath\n1000001,a\n", 2, 1, "not an id of kind 7", false },
        new object[] { "UIPath", "Id,AssetPath,ToHelp\n1,a,x\n", 2, 3, "ToHelp: \"x\" is not a whole number", false },
        new object[] { "UIPath", "Id,AssetPath,ToBack\n1,a,yes\n", 2, 3, "not a bool", false },
        new object[] { "UIPath", "Id,AssetPath\n1,\"\"\"a\"\n", 2, 2, "may not begin with a double quote", false },
        new object[] { "UIPath", "Id,AssetPath\n0,\n", 2, 1, "every field of the row holds its default", false },
        new object[] { "UIPath", "Id,Nope\n1,a\n", 1, 2, "column \"Nope\" is not a field", false },
        new object[] { "GameConfig", "Id,Value\n1,10000000\n7,1\n15,10#x\n", 4, 2, "part 1 \"x\" is not a whole number", false },
        new object[] { "GameConfig", "Id,Value\n1,10000000\n7,1\n35,\"1001,9\"\n", 4, 2, "names Resoures row 9, which does not exist", false },
        new object[] { "SceneClass", "SceneID,AssetPath,BGMusic\n1,Scenes/W,1002\n", 2, 3, "names Resoures row 1002", false },
        new object[] { "SceneClass", "SceneID,AssetPath\n2,Scenes/W\n", 1, 1, "scene class 1", false },
        new object[] { "StrDictionary", "Id,Language\n1,只有中文\n", 2, 2, "holds 1 of the 2 languages", false },
        new object[] { "StrDictionary", "Id,Language\n1,|Start\n", 2, 2, "holds 1 of the 2 languages", false },
        new object[] { "StrDictionary", "Id,Language\n1,Start|Start\n", 2, 2, "the Chinese text \"Start\" holds no Chinese", false },
        new object[] { "TaskConfig", "Id,TaskType,TaskPredecessor,TaskName\n60000001,1,0,Win a stage\n", 2, 4, "\"Win a stage\" must be a StrDictionary id", false },
        new object[] { "MapArea", "Id,Price,Condition,LockPanelPos,OpenEffectPos\n1,71000001:5,110000001:110000002,1#2,1#2#3\n", 2, 3, "not an unlock condition id", false },
        new object[] { "MapArea", "Id,Price,Condition,LockPanelPos,OpenEffectPos\n1,71000001:5,0,1#2,1#2#3\n", 2, 4, "holds 2 numbers", false },
        new object[] { "MapArea", "Id,Price,Condition,LockPanelPos,OpenEffectPos\n1,71000009:5,0,1#2#3,1#2#3\n", 2, 2, "the content has no CurrencyConfig table", false },
        new object[] { "TaskConfig", "Id,TaskPredecessor\n60000001,x\n", 2, 2, "must be one whole number", false },
        new object[] { "TaskConfig", "Id,TaskType,TaskPredecessor\n60000001,1,60000009\n", 2, 3, "names TaskConfig row 60000009", false },
        new object[] { "TaskConfig", "Id,TaskType,TaskPredecessor,TaskTargetType\n60000001,1,0,99\n", 2, 4, "names TaskTargetTypeConfig row 99", false },
        new object[] { "UnlockConditionsConfig", "Id,UnlockConditionType,UnlockConditionValue\n110000001,6,1\n", 2, 2, "one of 1, 2, 3, 4, 5, 7", false },
        new object[] { "AchievementConfig", "Id,Group,StarLevel,TargetType,Target\n1,1,1,21,5\n2,1,1,21,9\n", 3, 1, "repeat the row on line 2", false },
        new object[] { "AchievementConfig", "Id,Group,StarLevel,TargetType,Target\n1,1,1,21,5\n2,1,2,22,9\n", 3, 1, "differs from the other stars of group 1", false },
        new object[] { "ResurgenceConfig", "Id,MissionId,FailureType\n1,20100001,01\n", 2, 3, "one of 1, 2", false },
        // Written as they stand: a column the game reads is missing, a row lacks cells.
        new object[] { "UIPath", "Id,Name,AssetPath\n1,Login,UI/Login\n", 1, 4, "\"MoneyType\", \"ToBack\", \"ToMain\", \"ToHelp\" of TableUIPath are missing", true },
        new object[] { "UIPath", "Id,Name,AssetPath,MoneyType,ToBack,ToMain,ToHelp\n1,Login\n", 2, 3, "a cell is missing", true },
        new object[] { "CurrencyConfig", "Id,CurrencyImagePath\n71000002,Art/currency/none\n", 2, 2, "names the asset 'Art/currency/none', which content/ does not hold", true },
        // Merge targets and outputs by op type, and reward cells.
        new object[] { "MapItemConfig", "Id,MapItemOpType,ExData\n10001,1,10009\n", 2, 3, "ExData entry 1 names MapItemConfig row 10009, which does not exist", false },
        new object[] { "MapItemConfig", "Id,MapItemOpType,ExData\n10001,16#1,10001:1#10000009\n", 2, 3, "ExData entry 2 names RoleBaseInfo row 10000009, but the content has no RoleBaseInfo table", false },
        new object[] { "MapItemConfig", "Id,MapItemOpType,ExData\n10001,4,10001\n", 2, 3, "ExData entry 1 \"10001\" is not a OutputConfig id", false },
        new object[] { "MapItemConfig", "Id,MapItemOpType,ExData\n10001,1,\n", 2, 3, "op type 1 (entry 1 of MapItemOpType) needs the id of a MapItemConfig or RoleBaseInfo row", false },
        new object[] { "UserLevel", "Id,Exp,Award\n1,10,71000009:5\n", 2, 3, "CurrencyConfig", false },
        // Stages that could never be won or ended, and revives that would fail again at once.
        new object[] { "StageMain", "Id,PassType,Timer,WaitTime\n20000001,3:1,60,10\n", 2, 2, "target type 3 is counted by nothing", false },
        new object[] { "StageMain", "Id,PassType,Timer,WaitTime\n20000001,\"1:1,1:5\",60,10\n", 2, 2, "a second target 1 never advances", false },
        new object[] { "StageMain", "Id,PassType,LimitType,Timer,WaitTime\n20000001,0,0,0,10\n", 2, 1, "a stage without a time limit needs a limit condition", false },
        new object[] { "ResurgenceConfig", "Id,MissionId,FailureType,ResurrectionReward1\n1,20000001,1,1:30\n", 2, 4, "must give guests (kind 2)", false },
        // Rows that would turn the economy around or never come true: a negative price pays, a
        // reward of nothing, a negative time or cost, a footprint the map cannot hold, a task that waits for itself.
        new object[] { "ShopCommodity", "Id,ShopPageId,Award,Price\n101,1,71000001:10,71000002:-100\n", 2, 4, "item \"71000002:-100\": the count -100 must be above 0", false },
        new object[] { "MapArea", "Id,Price,Condition,LockPanelPos,OpenEffectPos\n1,71000001:-5,0,1#2#3,1#2#3\n", 2, 2, "the count -5 must be above 0", false },
        new object[] { "StageDeviceLevel", "Id,DeviceId,Level,Cost\n1,40000001,1,71000002:-1\n", 2, 4, "the count -1 must be above 0", false },
        new object[] { "TaskConfig", "Id,TaskType,TaskPredecessor,TaskReward\n60000001,1,0,71000002:0\n", 2, 4, "item \"71000002:0\": the count 0 must be above 0", false },
        new object[] { "OutputConfig", "Id,ProduceTimeConfig\n100000001,0#-30#30\n", 2, 2, "part 1 \"-30\" is below 0", false },
        new object[] { "OutputConfig", "Id,PhysicalConfig\n100000001,5#-5\n", 2, 2, "part 1 \"-5\" is below 0", false },
        new object[] { "MapItemConfig", "Id,CellCount\n10001,-3\n", 2, 2, "\"-3\" must be a whole number from 1 to 4", false },
        new object[] { "TaskConfig", "Id,TaskType,TaskPredecessor\n60000001,1,60000003\n60000002,1,60000001\n60000003,1,60000002\n", 3, 3, "task 60000002 waits for itself through its predecessors (60000002 → 60000001 → 60000003 → 60000002)", false },
    };

    // The economy walk starts from the world scene's preset items: a scene document it cannot read
    // is refused naming the file (and the line, where JSON gives one), never a crash of the build.
    [Theory]
    [InlineData("{\"objects\": [\n  {\"name\": \"Preset\",\n   \"children\": [ }\n]}", 3, "is not valid JSON")]
    [InlineData("{\"objects\": [{\"name\": 5}]}", 1, "cannot be read")]
    public void A_scene_document_the_walk_cannot_read_is_refused_naming_it(string scene, int line, string message)
    {
        // The scenes folder goes straight under the test folder, because Check makes that folder
        // the content root when its flag is false. It must be there before Check runs.
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "MainWorld.json"), scene);

        // The false flag is needed for the content root but also turns off the filling of columns,
        // so the fixture is called here by hand. Otherwise missing columns would be reported as
        // well.
        var errors = Check(false, ("GameConfig", CsvFixture.WithEveryColumn("GameConfig", Config)));

        // The filter lets other errors stand beside this one, but the expected message must appear
        // exactly once.
        var e = Assert.Single(errors, x => x.Message.Contains(message));
        Assert.EndsWith(Path.Combine("scenes", "MainWorld.json"), e.File);
        Assert.Equal(line, e.Line);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_are_refused_with_file_row_and_column(string table, string csv, int line, int column, string message, bool asWritten)
    {
        // The case's own table comes last, so a GameConfig case replaces the sound GameConfig
        // written before it. Cases written as they stand get no supporting tables, and errors
        // about those may join the list.
        var errors = asWritten
            ? Check(false, (table, csv))
            : Check(("GameConfig", Config), ("Resoures", Resources), (table, csv));
        // Fails when the fault is missed and also when it is reported twice; unrelated errors are
        // passed over.
        var e = Assert.Single(errors, x => x.Message.Contains(message));
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.EndsWith(table + ".csv", e.File);
        // The text form has to carry the same place, for example UIPath.csv(3,1): error, so that
        // build tools can point at the cell.
        Assert.Contains($"{table}.csv({line},{column}): error", e.ToMsBuild());
    }
}

/// <summary>
/// Checks the real tables by looking up known rows and following their references. The resource
/// path and the table registry are static, so the test must put them back even when an assertion
/// fails.
/// </summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void The_shipped_tables_load_from_the_built_in_resources()
    {
        var old = AppPaths.ResourcesPath;
        AppPaths.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources");
        try
        {
            // The path has to be switched before this call, since InitTable reads the tables from
            // wherever it points.
            Assert.True(TableManager.InitTable());
            TableUtility.ResetDataIdTypeMask();
            // Capture starts after the load, so the empty log checked at the end speaks for the
            // lookups, while the load answers through its return value.
            using var log = Log.Capture();
            Assert.Equal("10000000", TableManager.GetGameConfigByID(1)!.Value);
            Assert.Equal(10_000_000, TableUtility.DataIdTypeMask);
            // The setting is used directly as an index; the English text expected next is the
            // entry it must pick.
            int language = int.Parse(TableManager.GetGameConfigByID(7)!.Value);
            Assert.Equal("Welcome to Tilewood Bistro", TableManager.GetStrDictionaryByID(1)!.Language[language]);
            var world = TableManager.GetSceneClassByID(1)!;
            // Follows the reference from the scene row to its sound row, which fails if the id
            // names nothing.
            Assert.NotNull(TableManager.GetResouresByID(world.BGMusic));
            Assert.NotEmpty(TableManager.GetUIPathByID(1)!.AssetPath);
            // These columns hold dictionary ids, so GetText has to turn each into words in the
            // configured language.
            Assert.Equal(["Lunch rush", "Merge three tomatoes into a soup", "Sun Bundle"],
                new[] { TableManager.GetStageMainByID(20000001)!.TextDescription, TableManager.GetTaskConfigByID(60000001)!.TaskName,
                    TableManager.GetShopCommodityByID(101)!.CommodityName }.Select(Tool_StrDic.GetText));
            Assert.Empty(log.Errors);
        }
        finally
        {
            // The path goes back first, because InitTable reads from it; in the other order the
            // registry would keep the shipped tables.
            AppPaths.ResourcesPath = old;
            TableManager.InitTable();
            TableUtility.ResetDataIdTypeMask();
        }
    }
}
