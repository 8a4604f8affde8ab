/*
 * Checks the saved play counters of ServerStatistical through their public adds and reads, with an
 * in-memory PlayerPrefs store behind them. Adds go to one instance, then a test reads the raw
 * saved text, the live counters, or a second instance that has loaded the same store, which shows
 * that a count was really saved. The store is the only state the two instances share, so a test
 * that plants saved text must do it before Restart, because Init is what loads it.
 */
using Engine;

namespace Game.Tests.Server;

public sealed class StatisticalTests : IDisposable
{
    public StatisticalTests() => PlayerPrefs.UseInMemory();
    public void Dispose() => PlayerPrefs.Close();

    /// <summary>
    /// Plays a relaunch: the new object knows only what Init loads, and an older instance stays
    /// usable beside it.
    /// </summary>
    private static ServerStatistical Restart()
    {
        var s = new ServerStatistical();
        s.Init();
        return s;
    }

    [Fact]
    public void Per_id_adds_sum_and_are_stored_under_the_decimal_id()
    {
        var s = Restart();
        s.AddBeforeSynheticMapItemDic(1001, 3);
        s.AddBeforeSynheticMapItemDic(1001, 3);
        s.AddBeforeSynheticMapItemDic(-1002, 1);
        Assert.Equal(6, s.GetBeforeSynheticMapItemCount(1001));
        Assert.Equal("""{"1001":6,"-1002":1}""", PlayerPrefs.GetString("BeforeSynheticMapItem"));
        Assert.Equal(1, Restart().GetBeforeSynheticMapItemCount(-1002));
    }

    public static TheoryData<string, Action<ServerStatistical>, string[]> CrossAdds => new()
    {
        { "role merge", s => s.AddBeforeCompositeRoleDic(10000002, 2), ["BeforeCompositeRole", "BeforeHoldMapItem"] },
        { "created item", s => s.AddBeforeHoldMapItemPropDic(1001, 2), ["BeforeHoldMapItemProp", "BeforeHoldMapItem"] },
        { "placed item", s => s.AddBeforeHoldMapItemDic(1001, 2), ["BeforeHoldMapItem"] },
    };

    [Theory]
    [MemberData(nameof(CrossAdds))]
    public void Role_and_creation_adds_also_count_as_held(string what, Action<ServerStatistical> add, string[] keys)
    {
        var s = Restart();
        add(s);
        var id = what == "role merge" ? 10000002 : 1001;
        foreach (var key in new[] { "BeforeCompositeRole", "BeforeHoldMapItemProp", "BeforeHoldMapItem" })
        {
            // With id 1001 a listed key must hold {"1001":2}. An unlisted key must read as empty,
            // so an add that spills into a wrong counter fails too.
            var expected = keys.Contains(key) ? $$"""{"{{id}}":2}""" : "";
            Assert.Equal(expected, PlayerPrefs.GetString(key));
        }
        Assert.Equal(2, Restart().GetBeforeHoldMapItemCount(id));
    }

    [Fact]
    public void Per_canteen_counters_read_zero_for_unknown_canteens_and_ids()
    {
        var s = Restart();
        Assert.Equal(0, s.GetAllAppointShopAppointOrderCount(3, 30100001));
        s.AddAllAppointShopApointOrderCountDic(1, 30100001, 1);
        s.AddAllAppointShopApointOrderCountDic(1, 30100001, 2);
        s.AddAllAppointShopApointOrderCountDic(1, 30100002, 1);
        Assert.Equal(3, s.GetAllAppointShopAppointOrderCount(1, 30100001));
        Assert.Equal(0, s.GetAllAppointShopAppointOrderCount(2, 30100001));
        Assert.Equal("""{"1":{"30100001":3,"30100002":1}}""", PlayerPrefs.GetString("m_AllAppointShopAppointOrderCount"));
        Assert.Equal(1, Restart().GetAllAppointShopAppointOrderCount(1, 30100002));
    }

    // Saved keys are found again by the id, and the widest ids an int has are counted like any other.
    [Fact]
    public void Ids_counted_before_a_restart_are_added_to_under_their_saved_keys()
    {
        PlayerPrefs.SetString("BeforeSynheticMapItem", """{"-2147483648":2,"7":1}""");
        PlayerPrefs.SetString("m_AllAppointShopAppointOrderCount", """{"-2147483648":{"2147483647":4}}""");
        var s = Restart();
        // The planted 2 becomes 3 under the same key. int.MinValue has no positive int
        // counterpart, so a key conversion that negates the id first would go wrong here.
        s.AddBeforeSynheticMapItemDic(int.MinValue, 1);
        s.AddBeforeSynheticMapItemDic(int.MaxValue, 1);
        s.AddAllAppointShopApointOrderCountDic(int.MinValue, int.MaxValue, 1);
        s.AddAllAppointShopApointOrderCountDic(int.MinValue, 0, 1);
        Assert.Equal("""{"-2147483648":3,"7":1,"2147483647":1}""", PlayerPrefs.GetString("BeforeSynheticMapItem"));
        Assert.Equal("""{"-2147483648":{"2147483647":5,"0":1}}""", PlayerPrefs.GetString("m_AllAppointShopAppointOrderCount"));
        Assert.Equal(5, Restart().GetAllAppointShopAppointOrderCount(int.MinValue, int.MaxValue));
        // 70 begins with the saved key 7, so a lookup that accepted a partial match would return
        // 1.
        Assert.Equal(0, s.GetBeforeSynheticMapItemCount(70));
    }

    // Readying a canteen's counts ahead of its play changes nothing a count saves or a read says:
    // each case is played once readied and once not, on the same saved start.
    public static TheoryData<string, string, Action<ServerStatistical>> ReadiedCounts => new()
    {
        { "fresh, readied ids and one not", "", s =>
            {
                // 30100002 is counted before 30100001, the reverse of the order they are readied
                // in, and 30100009 is not readied. The saved text must list the ids as the
                // unreadied run does.
                s.AddAllAppointShopApointOrderCountDic(1, 30100002, 1);
                s.AddAllAppointShopApointOrderCountDic(1, 30100001, 2);
                s.AddAllAppointShopApointOrderCountDic(1, 30100002, 1);
                s.AddAllAppointShopApointOrderCountDic(1, 30100009, 1);
                s.AddAllAppointShopApointTypeOrderCountDic(1, 7, 1);
            } },
        { "another canteen counted first", "", s =>
            {
                s.AddAllAppointShopApointOrderCountDic(2, 30100001, 1);
                s.AddAllAppointShopApointOrderCountDic(1, 30100001, 1);
                s.AddAllAppointShopApointTypeOrderCountDic(2, 7, 1);
            } },
        { "canteen saved before", """{"1":{"30100009":4},"3":{"30100001":1}}""", s =>
            {
                // Canteen 1 is loaded with an id outside the readied list; its saved 4 must be
                // added to, while the readied 30100001 starts from nothing.
                s.AddAllAppointShopApointOrderCountDic(1, 30100001, 1);
                s.AddAllAppointShopApointOrderCountDic(1, 30100009, 1);
                s.AddAllAppointShopApointOrderCountDic(3, 30100001, 1);
            } },
        { "first count rolled back", "", s =>
            {
                // The scope is disposed without Complete, so this count is dropped. The next lines
                // count another id, then drop a count on an id that already has a kept one, to
                // compare both kinds of rollback.
                using (PlayerPrefs.BeginScope()) s.AddAllAppointShopApointOrderCountDic(1, 30100001, 1);
                s.AddAllAppointShopApointOrderCountDic(1, 30100002, 1);
                using (PlayerPrefs.BeginScope()) s.AddAllAppointShopApointOrderCountDic(1, 30100002, 5);
                s.AddAllAppointShopApointOrderCountDic(1, 30100001, 1);
            } },
    };

    [Theory]
    [MemberData(nameof(ReadiedCounts))]
    public void Readied_canteen_counts_save_and_read_as_unreadied_ones(string what, string saved, Action<ServerStatistical> play)
    {
        (string Orders, string Types, int[] Reads) Play(bool readied)
        {
            // Each run gets its own empty store; otherwise the second run would add to the counts
            // of the first.
            PlayerPrefs.UseInMemory();
            if (saved.Length > 0) PlayerPrefs.SetString("m_AllAppointShopAppointOrderCount", saved);
            var s = Restart();
            if (readied) s.ReadyShopOrderCounts(1, [30100001, 30100002], [7]);
            play(s);
            // Three canteens by three ids give nine reads, plus two type counts: eleven numbers,
            // among them ids that were readied but not counted, which must read as in the plain
            // run.
            int[] reads = [.. from canteen in new[] { 1, 2, 3 }
                from id in new[] { 30100001, 30100002, 30100009 }
                select s.GetAllAppointShopAppointOrderCount(canteen, id),
                s.GetAllAppointShopAppointTypeOrderCount(1, 7), s.GetAllAppointShopAppointTypeOrderCount(2, 7)];
            // A second stage of the same canteen readies it again over what is counted by then.
            if (readied) s.ReadyShopOrderCounts(1, [30100001, 30100003], [7, 8]);
            // Both runs count a new id and a new type here, after the reads, so the second
            // readying is tested through the saved text alone.
            s.AddAllAppointShopApointOrderCountDic(1, 30100003, 1);
            s.AddAllAppointShopApointTypeOrderCountDic(1, 8, 1);
            return (PlayerPrefs.GetString("m_AllAppointShopAppointOrderCount"), PlayerPrefs.GetString("m_AllAppointShopAppointTypeOrderCount"), reads);
        }
        var plain = Play(false);
        var readied = Play(true);
        // Two empty texts would compare as equal, so the case must first be shown to have saved
        // something.
        Assert.True(plain.Orders.Length > 0, what);
        Assert.Equal(plain.Orders, readied.Orders);
        Assert.Equal(plain.Types, readied.Types);
        Assert.Equal(plain.Reads, readied.Reads);
    }

    [Fact]
    public void Totals_are_plain_integers()
    {
        var s = Restart();
        s.AddAllServingGuestDic(1);
        s.AddAllServingGuestDic(4);
        Assert.Equal(5, PlayerPrefs.GetInt("AllServingGuest"));
        Assert.Equal(5, Restart().GetAllServingGuestCount());
    }

    [Fact]
    public void Consecutive_failures_of_one_stage_reset_on_a_win_and_keep_the_longest_run()
    {
        var s = Restart();
        for (var i = 0; i < 3; i++) s.AddIsFail(20100001, true);
        s.AddIsFail(20100002, true);
        // The win clears the run of three for this stage, and the next failure starts again at 1.
        // The longest run keeps its 3.
        s.AddIsFail(20100001, false);
        s.AddIsFail(20100001, true);
        Assert.Equal(1, s.GetSameLevelContinuousFaiValue(20100001));
        Assert.Equal(3, s.GetHighestSameLevelContinuousFailCount());
        s = Restart();
        Assert.Equal(1, s.GetSameLevelContinuousFaiValue(20100001));
        Assert.Equal(1, s.GetSameLevelContinuousFaiValue(20100002));
        Assert.Equal(3, s.GetHighestSameLevelContinuousFailCount());
    }

    [Fact]
    public void The_failure_total_is_read_only_beside_its_per_stage_record()
    {
        // Only the total is planted. Without the per-stage record it is ignored, so the result is
        // 0 and not 9.
        PlayerPrefs.SetInt("ContinuousFailCount", 9);
        Assert.Equal(0, Restart().GetHighestSameLevelContinuousFailCount());
    }

    [Fact]
    public void An_unreadable_counter_starts_empty_and_the_rest_load()
    {
        // This text is cut off in the middle and can't be parsed, whereas the next one is valid
        // JSON with a null canteen. Only the second counter keeps its other entries.
        PlayerPrefs.SetString("BeforeHoldMapItem", "{\"1\":");
        PlayerPrefs.SetString("m_AllAppointShopAppointTypeOrderCount", """{"1":null,"2":{"5":1}}""");
        PlayerPrefs.SetInt("AllLostGuest", 2);
        using var log = Log.Capture();
        var s = Restart();
        Assert.Equal(0, s.GetBeforeHoldMapItemCount(1));
        Assert.Equal(2, s.GetAllLostGuestCount());
        Assert.Equal(1, s.GetAllAppointShopAppointTypeOrderCount(2, 5));
        s.AddAllAppointShopApointTypeOrderCountDic(1, 5, 1);
        Assert.Equal(1, s.GetAllAppointShopAppointTypeOrderCount(1, 5));
        // The unreadable text is kept under a second key with the suffix .corrupt, so the raw save
        // is not lost.
        Assert.Equal("{\"1\":", PlayerPrefs.GetString("BeforeHoldMapItem.corrupt"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_dictionary_views_are_the_live_counters()
    {
        var s = Restart();
        // The view is taken while the counter is still empty and read after two adds: 1 + 2 = 3. A
        // copy would still sum to 0.
        var opened = s.GetBeforeOpenMapAppointItemDic;
        s.AddBeforeOpenMapAppointItemDic(5, 1);
        s.AddBeforeOpenMapAppointItemDic(6, 2);
        Assert.Equal(3, opened.Values.Sum());
        s.AddAllHarvestAppointTypeCountDic(6, 1);
        Assert.Equal(1, s.GetAllHarvestAppointTypeCountDic["6"]);
    }
}
