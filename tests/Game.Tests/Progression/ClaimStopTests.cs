/*
 * Cuts a claim short at write 0, then 1, and so on, to show that no stopping point leaves it half
 * done. Every round starts from a copy of the same saved state, claims on a store that stops at
 * the chosen write, then restarts on what reached that store's `Disk`. The loop ends with the
 * first round in which the claim finishes unstopped.
 */
using Engine;
using GameServer;

namespace Game.Tests.Progression;

/// <summary>
/// A claim is stopped at each of its writes in turn, and the next run must find it either not
/// made (the reward not given and still claimable) or made in full (given once, not claimable).
/// </summary>
public sealed class ClaimStopTests : ProgressionFixture
{
    private const int Soup = 10002;

    public ClaimStopTests()
    {
        // The next star needs 5 soups and the tests merge 3, so a repeated claim cannot succeed by
        // paying the following star.
        AchievementRows(Star(101, 1, 1, PlayerOperationType.BeforeSynhetic, Soup + ":2", "71000002:10,71000003:1"),
            Star(102, 1, 2, PlayerOperationType.BeforeSynhetic, Soup + ":5", "71000002:20"));
        TaskRows(MainTask(60000001, 0, PlayerOperationType.Synthetic, Soup + ":2", "71000002:10,71000003:1"),
            MainTask(60000002, 60000001, PlayerOperationType.BeforeSynhetic, Soup + ":5"));
    }

    public static TheoryData<string> Claims => new() { "achievement", "main-line task" };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_cut_by_a_stop_is_neither_lost_nor_granted_twice(string claim)
    {
        var saved = new Dictionary<string, object>();
        PlayerPrefs.Use(new StoppingStore(saved));
        Start();
        ServerStatistical.Instance.AddBeforeSynheticMapItemDic(Soup, 3);
        Raise(PlayerOperationType.Synthetic, Soup, 3);
        // A snapshot of the state with the reward ready but unclaimed. Each round copies it, so
        // one round's writes do not reach the next.
        var before = new Dictionary<string, object>(saved);

        for (var stopAt = 0; ; stopAt++)
        {
            var store = new StoppingStore(new Dictionary<string, object>(before));
            PlayerPrefs.Use(store);
            Restart();
            // Armed after `Restart`, so that writes made while starting are not counted and
            // `stopAt` refers to the claim's own writes.
            store.StopAtWrite(stopAt);
            try
            {
                Claim(claim);
            }
            catch (StoppedException)
            {
            }

            PlayerPrefs.Use(new StoppingStore(store.Disk));
            Restart();
            var granted = Owned(GOLD) == 10 && Owned(DIAMOND) == 1;
            Assert.True(granted || (Owned(GOLD), Owned(DIAMOND)) == (0, 0), $"stopped at write {stopAt}: a part of the reward was given");
            // Ties the two outcomes together: a reward already given must refuse the claim, and
            // one not given must still accept it.
            Assert.Equal(!granted, Claim(claim));
            Assert.False(Claim(claim), $"stopped at write {stopAt}: claimed twice");
            Assert.Equal((10, 1), (Owned(GOLD), Owned(DIAMOND)));
            // Checked last, so the round with the complete claim goes through the same assertions
            // before the loop ends.
            if (!store.Stopped) break;
        }
    }

    private bool Claim(string claim) => claim == "achievement"
        ? Achievements.GetRewardEnd(Shown(1))
        : Tasks.GetTaskReward(TaskType.MainTask, 60000001);
}
