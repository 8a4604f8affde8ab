/*
 * Runs achievements through the event path the game uses: soups are added to the lifetime
 * statistics, an operation event is raised, and the shown star of each ladder takes up the count.
 * Rewards are claimed with `GetRewardEnd` and checked by the gold and diamonds owned. `Restart`
 * begins a new run over the saved record, so the tests can compare what was held in memory with
 * what comes back. Several tests swap the achievement table before restarting, to see how saved
 * stars meet changed rows.
 */
using Engine;
using GameEvent.DataEvent;

namespace Game.Tests.Progression;

public sealed class AchievementTests : ProgressionFixture
{
    /// <summary>
    /// Joined with a target into a row value such as "10002:2", which asks for two soups.
    /// </summary>
    private const int Soup = 10002;

    // Ladder 1: soups made, 2 / 5 / 9 (rows out of star order). Ladder 2: one star on stage wins.
    public AchievementTests() => AchievementRows(
        Star(103, 1, 3, PlayerOperationType.BeforeSynhetic, Soup + ":9", "71000002:30"),
        Star(101, 1, 1, PlayerOperationType.BeforeSynhetic, Soup + ":2", "71000002:10,71000003:1"),
        Star(201, 2, 1, PlayerOperationType.AllCompleteLevelQuantity, "1", "71000002:7"),
        Star(102, 1, 2, PlayerOperationType.BeforeSynhetic, Soup + ":5", "71000002:20"),
        Star(301, 3, 1, PlayerOperationType.AllServingGuest, "0"));

    /// <summary>
    /// The statistics are raised before the event, so whatever reads the lifetime count while
    /// handling the event already sees this merge.
    /// </summary>
    private void MergeSoups(int count)
    {
        ServerStatistical.Instance.AddBeforeSynheticMapItemDic(Soup, count);
        Raise(PlayerOperationType.Synthetic, Soup, count);
    }

    [Fact]
    public void A_first_run_shows_and_saves_every_ladders_first_star_without_an_event()
    {
        var heard = Listen(AchievementEventEnum.AchievementDataCheck);
        Start();
        // Star 301 asks for 0, so its ladder is neither shown nor saved, and the lookup below
        // gives null. Ladder 1 shows 101 although its row comes second in the table: the star
        // number decides, not the row order.
        Assert.Equal(new[] { 101, 201 }, Achievements.GetShowUIAchievementList.Select(a => a.Id));
        Assert.Empty(heard);
        Assert.Null(Achievements.GetAchievementValue(301));
        // The exact text is compared because this record must stay readable by later runs: ladders
        // are the keys, and each holds just its shown star.
        Assert.Equal("{\"1\":{\"Id\":101,\"CurrentCount\":0,\"IsGetReward\":false},\"2\":{\"Id\":201,\"CurrentCount\":0,\"IsGetReward\":false}}",
            PlayerPrefs.GetString("Achievement"));
    }

    [Fact]
    public void A_ladder_climbs_star_by_star_and_each_star_pays_once()
    {
        Start();
        MergeSoups(1);
        var first = Shown(1);
        // One soup of the two needed: the claim is refused and pays nothing.
        Assert.False(Achievements.GetRewardEnd(first));

        MergeSoups(2);
        Assert.True(Achievements.GetRewardEnd(first));
        // The same object is claimed again, as a second tap on an old view would do. Ladder 1 has
        // moved on by now, so the old star must refuse by itself.
        Assert.False(Achievements.GetRewardEnd(first));
        Assert.Equal(10, Owned(GOLD));
        Assert.Equal(1, Owned(DIAMOND));

        // The next star starts from the lifetime count of soups, not from the claimed star.
        var second = Shown(1);
        Assert.Equal(102, second.Id);
        Assert.Equal(3, second.CurrentCount);
        Assert.DoesNotContain(first, Achievements.m_ShowAchievementDic[PlayerOperationType.BeforeSynhetic]);

        // The count becomes 3 + 7 = 10, enough for both 5 and 9. The claims still go star by star,
        // paying 10, then 20, then 30 gold, which makes the 60 checked below.
        MergeSoups(7);
        Assert.True(Achievements.GetRewardEnd(second));
        var last = Shown(1);
        Assert.Equal((103, 10), (last.Id, last.CurrentCount));
        Assert.True(Achievements.IsGetReward(last));

        Assert.True(Achievements.GetRewardEnd(last));
        Assert.True(last.IsGetReward);
        Assert.False(Achievements.GetRewardEnd(last));
        Assert.Equal(60, Owned(GOLD));

        // The claimed last star stays shown and keeps counting.
        MergeSoups(1);
        Assert.Same(last, Shown(1));
        Assert.Equal(11, last.CurrentCount);
    }

    [Fact]
    public void A_restart_restores_each_ladder_as_saved_and_shows_new_ladders_from_their_first_star()
    {
        Start();
        MergeSoups(3);
        Assert.True(Achievements.GetRewardEnd(Shown(1)));
        Raise(PlayerOperationType.CompleteLevelQuantity, 20000001);
        Assert.True(Achievements.GetRewardEnd(Shown(2)));

        // Ladder 4 is added to the table while the saved record knows nothing of it. The restart
        // must keep the saved ladders, show 401 and write it to the record straight away.
        AchievementRows(CurrentRows().Append(Star(401, 4, 1, PlayerOperationType.AllLostGuest, "3")).ToArray());
        Restart();

        Assert.Equal((102, 3), (Shown(1).Id, Shown(1).CurrentCount));
        // Ladder 2 has a single star, so after its claim there is nothing to climb to, and the
        // claimed star itself is what comes back.
        Assert.True(Shown(2).IsGetReward);
        Assert.Equal(401, Shown(4).Id);
        Assert.Contains("\"4\":{\"Id\":401", PlayerPrefs.GetString("Achievement"));
        Assert.False(Achievements.GetRewardEnd(Shown(2)));
    }

    // Only the shown star of a ladder is saved: the stars below it are claimed by the climb itself.
    [Fact]
    public void Progress_and_claims_come_back_after_a_restart_at_every_point_of_a_climb_and_nothing_pays_twice()
    {
        Start();
        MergeSoups(3);
        Restart();
        // step: a star past its target, not yet claimed, is still claimable
        Assert.Equal((101, 3), (Shown(1).Id, Shown(1).CurrentCount));
        Assert.True(Achievements.GetRewardEnd(Shown(1)));
        MergeSoups(1);
        Restart();
        // step: the next star keeps its count, the claimed one pays no more
        Assert.Equal((102, 4), (Shown(1).Id, Shown(1).CurrentCount));
        Assert.False(Achievements.GetRewardEnd(Shown(1)));
        Assert.Equal(10, Owned(GOLD));
        MergeSoups(6);
        // Both calls succeed because they claim different stars: at 10 soups, 102 pays and 103
        // takes its place with its target of 9 already met.
        Assert.True(Achievements.GetRewardEnd(Shown(1)));
        Assert.True(Achievements.GetRewardEnd(Shown(1)));
        Restart();
        // step: the claimed last star stays claimed
        Assert.Equal((103, 10, true), (Shown(1).Id, Shown(1).CurrentCount, Shown(1).IsGetReward));
        Assert.False(Achievements.GetRewardEnd(Shown(1)));
        Assert.Equal(60, Owned(GOLD));
    }

    [Fact]
    public void A_saved_star_that_lost_its_row_or_its_target_is_dropped_and_its_ladder_starts_again()
    {
        Start();
        MergeSoups(3);
        Assert.True(Achievements.GetRewardEnd(Shown(1)));
        Raise(PlayerOperationType.CompleteLevelQuantity, 20000001);
        // The record now holds 102 in ladder 1 and 201 in ladder 2. The new rows give 102 a target
        // of 0 and leave 201 out, so neither saved star can be used. Both ladders fall back to
        // their first star with a count of 0, not with the three soups merged earlier.
        AchievementRows(
            Star(101, 1, 1, PlayerOperationType.BeforeSynhetic, Soup + ":2"),
            Star(102, 1, 2, PlayerOperationType.BeforeSynhetic, "0"),
            Star(202, 2, 1, PlayerOperationType.AllCompleteLevelQuantity, "4"));
        using var log = Log.Capture();

        Restart();

        Assert.Equal((101, 0), (Shown(1).Id, Shown(1).CurrentCount));
        Assert.Equal((202, 0), (Shown(2).Id, Shown(2).CurrentCount));
        Assert.Contains(log.Errors, e => e.Contains("102"));
    }

    [Fact]
    public void A_saved_claimed_flag_is_dropped_when_the_star_now_asks_for_more()
    {
        Start();
        Raise(PlayerOperationType.CompleteLevelQuantity, 20000001);
        Assert.True(Achievements.GetRewardEnd(Shown(2)));
        // Star 201 was claimed at a target of 1 and now asks for 3. Its count of 1 no longer meets
        // the target, so the claimed flag goes while the count stays.
        AchievementRows(CurrentRows().Select(r => r.Id == 201 ? Star(201, 2, 1, PlayerOperationType.AllCompleteLevelQuantity, "3", "71000002:7") : r).ToArray());

        Restart();

        Assert.False(Shown(2).IsGetReward);
        Assert.Equal(1, Shown(2).CurrentCount);
    }

    /// <summary>
    /// Reads the table as it stands now, so a test can add or replace one row and keep the others.
    /// </summary>
    private static IEnumerable<GameTable.TableAchievementConfig> CurrentRows() => GameTable.TableManager.gAchievementConfigArray!;
}
