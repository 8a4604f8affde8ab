/*
 * Tests Economy.Walk, which works out from a list of start items what can be had in a set of
 * tables and reports the rows that ask for something out of reach. Most cases go through the Walk
 * helper: it lays the case's tables over World, writes them as CSV files, loads them with
 * ContentSet and returns the Economy whose Reached and Errors the case checks. xUnit makes a new
 * instance for each case, so the constructor creates a temp directory and Dispose removes it. The
 * last two tests reach further, to Builder.Check and to the shipped content.
 */
using TableBuilder;

namespace Game.Tests.Tables;

public sealed class EconomyTests : IDisposable
{
    /// <summary>
    /// The fresh Guid keeps cases from meeting in one directory, even when test runs overlap.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-economy-" + Guid.NewGuid().ToString("N"));

    public EconomyTests() => Directory.CreateDirectory(Path.Combine(_dir, "tables"));

    public void Dispose() => Directory.Delete(_dir, true);

    // A small world: tomatoes merge into soup; a field harvests tomatoes and eggs; a site takes the
    // chef (merged from soups) and a brick and becomes a restaurant with canteen 1 and its stage;
    // a sun drop gives sun. The gem is only paid by the stage.
    private static readonly Dictionary<string, string> World = new()
    {
        ["MapItemConfig"] = """
            Id,AssetPath,MapItemOpType,ExData,CurrencyType,BrokenBack
            10001,Art/tomato,1,10002,0,0
            10002,Art/soup,1,10000002,0,0
            10201,Art/egg,0,0,0,0
            10303,Art/brick,2,10801,0,0
            10401,Art/field,4,100000001,0,0
            10701,Art/sundrop,8,5,71000001,0
            10801,Art/site,16,"10000002:1,10303:1",0,0
            10802,Art/restaurant,3,1,0,0
            """,
        ["OutputConfig"] = "Id,ProduceType,ItemConfig,OutputOrder,CompleteReward\n100000001,0,\"10001:50,10201:100\",1:3,10303:1\n",
        ["RoleBaseInfo"] = "RoldTypeID,AssetsPath\n10000002,Role/Chef\n",
        ["CurrencyConfig"] = "Id,CurrencyImagePath\n71000001,Art/sun\n71000002,Art/coin\n71000003,Art/gem\n71000004,Art/power\n",
        ["UserLevel"] = "Id,Exp,MaxPower,Award\n1,20,30,0\n",
        ["StageMain"] = "Id,CanteenId,PhysicalPower,VictoryReward,FailureReward\n20000001,1,5,71000003:2,0\n",
    };

    /// <summary>
    /// Each change replaces a whole table of World, or adds one World lacks. Files of an earlier
    /// call in the same test stay on disk unless this call writes the same table again.
    /// </summary>
    private Economy Walk(string startItems, params (string table, string csv)[] changes)
    {
        // World is static and shared by the cases, so the changes go into a copy.
        var tables = new Dictionary<string, string>(World);
        foreach (var (table, csv) in changes) tables[table] = csv;
        // The raw string in World takes its line ends from this source file. A leftover \r would
        // stick to the last header cell, and WithEveryColumn would then take that column for
        // missing and add it twice.
        foreach (var (name, csv) in tables)
            File.WriteAllText(Path.Combine(_dir, "tables", name + ".csv"), CsvFixture.WithEveryColumn(name, csv.Replace("\r", "")));
        var set = ContentSet.Load(CsvFixture.SchemaDir, Path.Combine(_dir, "tables"));
        return Economy.Walk(set, startItems.Split(' '));
    }

    /// <summary>
    /// The start words are the last parts of AssetPath values. The field (10401) gives tomato, egg
    /// and, as its complete reward, the brick; tomatoes become soup, soups the chef; chef and brick
    /// turn the site into 10802, whose stage pays 71000003.
    /// </summary>
    [Fact]
    public void Merges_harvests_sites_collecting_and_stages_reach_everything_from_the_start()
    {
        var economy = Walk("field site sundrop");
        Assert.Empty(economy.Errors);
        // Order() sorts the ids, so the expected list must be ascending. 71000002 is missing from
        // it because no row of World pays that currency.
        Assert.Equal(new[] { 10001, 10002, 10201, 10303, 10401, 10701, 10801, 10802, 10000002, 71000001, 71000003, 71000004 },
            economy.Reached.Order());
        Assert.Contains(economy.Listing(), line => line.EndsWith(" restaurant"));
    }

    /// <summary>
    /// Each case adds one table with a single row asking for something World cannot give: 10005,
    /// 10205 and 20000009 have no row there, and 71000002 has a row but no source. A task that pays
    /// 71000002 does not help, since its own target is out of reach.
    /// </summary>
    [Theory]
    [InlineData("TaskConfig", "Id,TaskPredecessor,TaskTarget,TaskReward\n60000001,0,10005:1,71000002:5\n", "asks for 10005")]
    [InlineData("AchievementConfig", "Id,Group,StarLevel,Target,Reward\n1001,1,1,10205:5,71000002:5\n", "asks for 10205")]
    [InlineData("OrderFormConfig", "Id,RequiredObjectsNum,AwardObjects\n80000001,71000002:10,71000001:5\n", "asks for 71000002")]
    [InlineData("ShopCommodity", "Id,ShopPageId,Price,Award,IsAds\n101,1,71000002:10,71000003:1,0\n", "asks for 71000002")]
    [InlineData("PowerShop", "Id,Price,Award,IsAds\n1,71000002:10,71000004:5,0\n", "asks for 71000002")]
    [InlineData("MapArea", "Id,Price\n1,71000002:300\n", "asks for 71000002")]
    [InlineData("TaskConfig", "Id,TaskPredecessor,TaskTarget,TaskReward\n60000001,0,20000009:1,71000002:5\n", "asks for 20000009")]
    public void Content_asking_for_what_cannot_be_had_is_refused(string table, string csv, string message)
    {
        // Single also demands that the rest of World stays free of errors, so a flaw added to
        // World breaks these cases.
        var error = Assert.Single(Walk("field site sundrop", (table, csv)).Errors);
        Assert.Contains(message, error.Message);
        Assert.EndsWith(table + ".csv", error.File);
        Assert.Equal(2, error.Line);
    }

    [Fact]
    public void What_a_reward_pays_can_be_asked_for_later_and_a_task_pays_only_after_its_predecessor()
    {
        // The first task needs only soup and pays 71000002; that makes both the second task's
        // target and the order below reachable.
        var tasks = ("TaskConfig", "Id,TaskPredecessor,TaskTarget,TaskReward\n60000001,0,10002:1,71000002:50\n60000002,60000001,71000002:20,10201:1\n");
        var order = ("OrderFormConfig", "Id,RequiredObjectsNum,AwardObjects\n80000001,71000002:10,71000001:5\n");
        Assert.Empty(Walk("field site sundrop", tasks, order).Errors);

        // Now the first task asks for 10005, which does not exist. The second would pay 71000002
        // but waits for the first, so the order's demand stays unmet.
        var locked = ("TaskConfig", "Id,TaskPredecessor,TaskTarget,TaskReward\n60000001,0,10005:1,0\n60000002,60000001,0:1,71000002:50\n");
        Assert.Contains(Walk("field site sundrop", locked, order).Errors, e => e.Message.Contains("asks for 71000002"));
    }

    // Level 2 needs experience, which nothing in the small world pays; level 1 and a claimed first task can be had.
    [Theory]
    [InlineData("110000002", false)]
    [InlineData("110000001", true)]
    [InlineData("110000003", true)]
    [InlineData("110000001#110000002", false)]
    public void Light_spots_and_tasks_count_only_once_their_conditions_can_pass(string condition, bool passes)
    {
        // World's raw string ends without a line break, hence the leading \n. Only the light spot
        // below names 11001, so whether it can be had depends on the spot's condition alone.
        var items = ("MapItemConfig", World["MapItemConfig"] + "\n11001,Art/apple,0,0,0,0\n");
        var conditions = ("UnlockConditionsConfig", "Id,UnlockConditionType,UnlockConditionValue\n110000001,9,1\n110000002,9,2\n110000003,12,60000001\n");
        var spot = ("LightSpot", $"Id,MapItemId,OpenCondition,CloseCondition,Weight\n1,11001,{condition},0,1\n");
        // The task is here for condition 110000003, which names 60000001; its target, soup, can be
        // reached. For the joined pair 110000001#110000002 one failing condition is enough to keep
        // the spot shut.
        var spotErrors = Walk("field site sundrop", items, conditions, spot,
            ("TaskConfig", "Id,TaskPredecessor,TaskTarget,TaskReward\n60000001,0,10002:1,71000001:5\n")).Errors;
        // The error must appear exactly when the condition cannot pass, so both directions are
        // checked.
        Assert.Equal(!passes, spotErrors.Any(e => e.Message.Contains("map item 11001 can never be had")));

        var tasks = ("TaskConfig", $"Id,TaskPredecessor,TaskIntro,TaskTarget,TaskReward\n60000001,0,0,10002:1,71000001:5\n60000002,0,{condition},10002:1,71000002:50\n");
        var order = ("OrderFormConfig", "Id,RequiredObjectsNum,AwardObjects\n80000001,71000002:10,71000001:5\n");
        // The same condition now guards the only task that pays 71000002, and the order shows
        // whether that pay arrives. LightSpot.csv from the first walk is still on disk while the
        // map items are World's again, so the check looks for this one message only.
        var taskErrors = Walk("field site sundrop", conditions, tasks, order).Errors;
        Assert.Equal(!passes, taskErrors.Any(e => e.Message.Contains("asks for 71000002")));
    }

    /// <summary>
    /// Without field and site in the start list nothing leads to 10401 or 10802, while soup is
    /// still merged from the given tomato.
    /// </summary>
    [Fact]
    public void A_map_item_no_road_leads_to_and_an_unknown_start_item_are_refused()
    {
        var errors = Walk("tomato brick unicorn").Errors;
        Assert.Contains(errors, e => e.Message.Contains("\"unicorn\""));
        Assert.Contains(errors, e => e.Message.Contains("map item 10401 can never be had"));
        Assert.Contains(errors, e => e.Message.Contains("map item 10802 can never be had"));
        // The space after the number makes the text match this id only, not a longer one that
        // starts with it.
        Assert.DoesNotContain(errors, e => e.Message.Contains("map item 10002 "));
    }

    /// <summary>
    /// Runs the check through the builder, which takes the start items from a scene instead of a
    /// list. The scene nests one item in a group and adds suffixes such as "(1)", so names must be
    /// found at depth and stripped.
    /// </summary>
    [Fact]
    public void The_table_build_refuses_content_the_start_map_cannot_pay_for()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "MainWorld.json"),
            """{"name": "World", "children": [{"name": "Preset", "children": [{"name": "Fields", "children": [{"name": "field (1)"}]}, {"name": "site (1)"}, {"name": "sundrop (2)"}]}]}""");
        // Called only to write the CSV files; its result is dropped and the set is loaded again
        // below.
        Walk("field site sundrop", ("OrderFormConfig", "Id,RequiredObjectsNum,AwardObjects\n80000001,71000002:10,71000001:5\n"));
        var set = ContentSet.Load(CsvFixture.SchemaDir, Path.Combine(_dir, "tables"));
        set.ContentRoot = _dir;
        // The fixture names pictures it does not ship, so the builder's asset checks speak up too.
        Assert.Contains(Builder.Check(set), e => e.Message.Contains("asks for 71000002") && e.File.EndsWith("OrderFormConfig.csv"));
    }

    /// <summary>
    /// Guards the real tables and start scene: a content change that leaves something unreachable
    /// fails here.
    /// </summary>
    [Fact]
    public void The_shipped_content_reaches_every_map_item_and_everything_it_asks_for()
    {
        var content = CsvFixture.FindUp("content");
        var set = ContentSet.Load(CsvFixture.SchemaDir, Path.Combine(content, "tables"));
        set.ContentRoot = content;
        var economy = Economy.Walk(set, Economy.PresetNames(File.ReadAllText(Builder.StartScene(set))));
        // Turned into text first, so a failing run prints readable messages.
        Assert.Empty(economy.Errors.Select(e => e.ToMsBuild()));
        Assert.Contains(1_000_000_000, economy.Reached);
        // Both building sites of the start map can be filled: the restaurant's and the farmhouse's.
        Assert.Superset(new HashSet<int> { 10801, 10802, 10811, 10812 }, economy.Reached.ToHashSet());
    }
}
