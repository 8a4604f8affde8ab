/*
 * Makes one chosen record's write fail during a claim, then follows the game through an ordinary
 * save and a restart over the same store. `Run` starts the modules, `Prepare` makes one reward
 * claimable, `Claim` takes it, and `OrdinarySave` writes the module's record from memory, which
 * would bring out a claim that memory still holds after the store dropped it. These steps are
 * picked by the claim's name, so a new kind of claim needs an entry in `Claims` and a branch in
 * each of the three. Two further tests cover accepting an order and a new account.
 */
using Engine;
using GameData.Data;
using GameServer;
using GameServer.User;
using GameTable;

namespace Game.Tests.Progression;

/// <summary>
/// A claim whose write fails is rolled back in the store; the module must forget it in memory as
/// well. Each claim fails at its own record's write (after the grant) or at the account's (the
/// grant itself); then the module saves as it ordinarily would, the game restarts over the same
/// store, and the reward must be either given or still claimable, and never given twice.
/// </summary>
[Collection("Global")]
public sealed class ClaimRollbackTests : ProgressionFixture
{
    private const int Soup = 10002, Bread = 10003;
    private const int OrderA = 80000001, OrderB = 80000002, OrderC = 80000003, OrderD = 80000004;
    /// <summary>
    /// Objects made by the current run, kept so that the next `Run` or `Dispose` can destroy them.
    /// </summary>
    private readonly List<GameObject> _holders = new();
    /// <summary>
    /// Replaced by each `Run`. A reference kept across runs would point at a destroyed manager.
    /// </summary>
    private OrderTaskManager _board = null!;

    public ClaimRollbackTests()
    {
        // Each reward under test pays 10 gold and 1 diamond, so a single pair of balances can
        // judge all five kinds of claim. Two currencies are used so that a half-given reward, such
        // as (10, 0), can be told from a full one. The rows that follow in a chain pay something
        // else.
        AchievementRows(Star(101, 1, 1, PlayerOperationType.BeforeSynhetic, Soup + ":2", GOLD + ":10," + DIAMOND + ":1"),
            Star(102, 1, 2, PlayerOperationType.BeforeSynhetic, Soup + ":5", GOLD + ":20"),
            Star(201, 2, 1, PlayerOperationType.BeforeSynhetic, Bread + ":9", GOLD + ":3"));
        TaskRows(MainTask(60000001, 0, PlayerOperationType.Synthetic, Soup + ":2", GOLD + ":10," + DIAMOND + ":1"),
            MainTask(60000002, 60000001, PlayerOperationType.Synthetic, Bread + ":1", SUN + ":1"));
        Rows(ref TableManager.gOnlineAwardArray, TableManager.gOnlineAwardDict, r => r.Id,
            new TableOnlineAward { Id = 1, OnlineTime = 3, Award = GOLD + ":10," + DIAMOND + ":1", NextId = 2 },
            new TableOnlineAward { Id = 2, OnlineTime = 5, Award = SUN + ":5", NextId = 0 });
        Rows(ref TableManager.gUserLevelAwardArray, TableManager.gUserLevelAwardDict, r => r.Id,
            new TableUserLevelAward { Id = 10, Level = 2, Award = GOLD + ":10," + DIAMOND + ":1" },
            new TableUserLevelAward { Id = 20, Level = 3, Award = SUN + ":4" });
        // The four orders differ only in their id, so whichever one the slot draws, its demand,
        // time and reward are the same.
        Rows(ref TableManager.gOrderFormConfigArray, TableManager.gOrderFormConfigDict, r => r.Id,
            Order(OrderA), Order(OrderB), Order(OrderC), Order(OrderD));
        Rows(ref TableManager.gGameConfigArray, TableManager.gGameConfigDict, r => r.Id,
            new TableGameConfig { Id = 22, Value = "0:0#1:10,1:20" });
    }

    public override void Dispose()
    {
        // The holders are destroyed while the base fixture is still in place, before it is taken
        // down.
        foreach (var holder in _holders) GameObject.Destroy(holder);
        base.Dispose();
    }

    private static TableOrderFormConfig Order(int id)
        => new() { Id = id, OrderType = 1, RequiredObjectsNum = SUN + ":1", AwardObjects = GOLD + ":10," + DIAMOND + ":1", RequiredTime = 60, RefreshWeight = 10, OpenCondition = 0 };

    /// <summary>
    /// Each claim appears twice: once with the key of its own record and once with the key of the
    /// account. The first fails the note that the reward was taken, the second fails the grant.
    /// </summary>
    public static TheoryData<string, string> Claims => new()
    {
        { "online gift", ServerOnlineAward.LOCALIZE_ONLINE_AWARD_KEY },
        { "online gift", ServerUser.USER_LOCALIZE_KEY },
        { "level award", ServerUserLevelAward.LOCALIZE_USER_LEVEL_AWARD_KEY },
        { "level award", ServerUser.USER_LOCALIZE_KEY },
        { "achievement", ServerAchievement.PLAYER_PREFS_KEY },
        { "achievement", ServerUser.USER_LOCALIZE_KEY },
        { "order", "order_tesk_1" },
        { "order", ServerUser.USER_LOCALIZE_KEY },
        { "main-line task", GameServer.Task.ServerTask.PLAYER_PREFS_COMPLETEALLTASK_KEY },
        { "main-line task", ServerUser.USER_LOCALIZE_KEY },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_whose_write_fails_is_given_or_still_claimable_after_a_restart(string claim, string failingKey)
    {
        Run();
        Prepare(claim);
        // Set after `Prepare`, so that the writes which make the reward claimable succeed and the
        // failure falls within the claim.
        Store.Fails = key => key == failingKey;
        Assert.Throws<StoreWriteException>(() => Claim(claim));
        Store.Fails = _ => false;
        // The grant must be gone from memory too, before any restart reloads the account.
        Assert.Equal((0, 0), (Owned(GOLD), Owned(DIAMOND)));

        // The store works again here. If the module still believed the claim was made, this save
        // would record it, and the reward would be lost after the restart.
        OrdinarySave(claim);

        Run();
        // Seen before the second claim, so it tells what the failed one left behind. Only (10, 1)
        // and (0, 0) are whole outcomes, and the checks below then narrow that to (0, 0).
        var granted = (Owned(GOLD), Owned(DIAMOND)) == (10, 1);
        Assert.True(granted || (Owned(GOLD), Owned(DIAMOND)) == (0, 0), "a part of the reward was given");
        Assert.False(granted, "the store dropped the grant, so it cannot be held");
        Assert.True(Claim(claim), "the claim the store dropped is no longer claimable");
        Assert.False(Claim(claim), "claimed twice");
        Assert.Equal((10, 1), (Owned(GOLD), Owned(DIAMOND)));

        // This last restart shows that the successful claim reached the store, both the grant and
        // the mark that it was taken.
        Run();
        Assert.Equal((10, 1), (Owned(GOLD), Owned(DIAMOND)));
        Assert.False(Claim(claim), "claimable again after a restart");
    }

    [Fact]
    public void An_accept_whose_write_fails_keeps_the_demand_and_the_order_on_offer()
    {
        Run();
        ServerItemTool.Instance.AcquireItem(SUN, 1);
        // Accepting takes the demanded item and changes the slot. Failing the slot's record must
        // undo both, or the player would lose the item without getting the order.
        Store.Fails = key => key == "order_tesk_1";
        Assert.Throws<StoreWriteException>(() => _board.IsAcceptanceOrderTask(1));
        Store.Fails = _ => false;

        Assert.Equal(1, Owned(SUN));
        Assert.Equal(OrderTaskState.Acceptable, Data.OrderTaskDataCenter.GetOrderTaskDataDic[1].OrderTaskState);
        // One second more than the order's 60. Had the slot stayed accepted in memory, its reward
        // would be due now.
        AdvanceClock(TimeSpan.FromSeconds(61));
        Assert.False(_board.IsReceiveOrderTaskReward(1), "an order whose demand was given back pays its reward");

        Run();
        Assert.True(_board.IsAcceptanceOrderTask(1));
        Assert.Equal(0, Owned(SUN));
    }

    [Fact]
    public void A_new_account_rolled_back_in_its_first_change_keeps_its_real_balance()
    {
        ServerUser.Instance.Init();
        // The change is part of a larger one that does not complete.
        using (PlayerPrefs.BeginScope())
        {
            // Leaving the scope without completing it rolls the write back, so the 25 gold must
            // leave memory as well.
            ServerUser.Instance.AddOrReduceGold(25);
            Assert.Equal(25, Data.User.Gold);
        }
        Assert.Equal(0, Data.User.Gold);
        // This change writes the account's record with its gold in it. If memory had kept the 25,
        // the record loaded below would hold 25 instead of 0.
        ServerUser.Instance.AddOrReduceDiamond(1);
        Assert.Equal((0, 1), (RecordJson.Load<UserData>(ServerUser.USER_LOCALIZE_KEY)!.Gold, Data.User.Diamond));
    }

    // A new run over the same store: every module and manager made afresh.
    private void Run()
    {
        // Also serves as the first start, when the list is empty. The singletons that this class
        // starts itself are reset before `Restart`, and their `Init` calls come after it, so they
        // load from the store instead of going on with old state.
        foreach (var old in _holders) GameObject.Destroy(old);
        _holders.Clear();
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        Game.Tests.Server.Singletons.Reset<ServerOnlineAward>();
        Game.Tests.Server.Singletons.Reset<OnlineAwardData>();
        Game.Tests.Server.Singletons.Reset<ServerUserLevelAward>();
        Game.Tests.Server.Singletons.Reset<UserLevelAwardData>();
        Game.Tests.Server.Singletons.Reset<ServerOrderRefresh>();
        Game.Tests.Server.Singletons.Reset<ServerFlyBox>();
        Restart();
        ServerOnlineAward.Instance.Init();
        ServerOnlineAward.Instance.StartGame();
        ServerUserLevelAward.Instance.Init();
        ServerOrderRefresh.Instance.Init();
        var holder = new GameObject("OrderTaskManager");
        _holders.Add(holder);
        _board = GameManager.OrderTaskManager = holder.AddComponent<OrderTaskManager>();
        _board.StartLogic();
    }

    /// <summary>
    /// The clock moves before the per-second work is run, so that work sees the new time.
    /// </summary>
    private void Second()
    {
        AdvanceClock(TimeSpan.FromSeconds(1));
        PerSecond();
    }

    private void Prepare(string claim)
    {
        switch (claim)
        {
            case "online gift":
                // Three seconds match the `OnlineTime` of the first gift.
                for (var i = 0; i < 3; i++) Second();
                break;
            case "level award":
                // A new account goes from level 1 to 3, which reaches both level awards, so
                // `OrdinarySave` can try award 20.
                ServerUser.Instance.AddLevel(2);
                break;
            case "achievement":
            case "main-line task":
                // Three soups meet the first step's target of 2 but not the second star's 5, so a
                // second achievement claim finds nothing to pay.
                ServerStatistical.Instance.AddBeforeSynheticMapItemDic(Soup, 3);
                Raise(PlayerOperationType.Synthetic, Soup, 3);
                break;
            case "order":
                ServerItemTool.Instance.AcquireItem(SUN, 1);
                Assert.True(_board.IsAcceptanceOrderTask(1));
                AdvanceClock(TimeSpan.FromSeconds(61));
                break;
        }
    }

    /// <summary>
    /// The gift is asked for only while award 1 is current. Otherwise a repeated call could go to
    /// award 2 and look like a double claim. The achievement branch takes whichever star is shown.
    /// </summary>
    private bool Claim(string claim) => claim switch
    {
        "online gift" => OnlineAwardData.Instance.awardId == 1 && ServerOnlineAward.Instance.ReceiveAward(false),
        "level award" => ServerUserLevelAward.Instance.ReceiveLevelAward(10),
        "achievement" => Achievements.GetRewardEnd(Shown(1)),
        "main-line task" => Tasks.GetTaskReward(TaskType.MainTask, 60000001),
        _ => _board.IsReceiveOrderTaskReward(1),
    };

    // What the module does next in ordinary play, which writes its record from memory.
    private void OrdinarySave(string claim)
    {
        // Return values are ignored on purpose of the setup: after a proper rollback the next
        // award, task or order may not be available, and the call is then simply refused.
        switch (claim)
        {
            case "online gift":
                GameManager.timeModule.OnApplicationPause(true);
                break;
            case "level award":
                // In memory the chain may have moved on to the next award.
                ServerUserLevelAward.Instance.ReceiveLevelAward(20);
                break;
            case "achievement":
                // Bread belongs to ladder 2 and stays below its target of 9. It causes a save of
                // the achievements without touching the soup ladder's progress.
                ServerStatistical.Instance.AddBeforeSynheticMapItemDic(Bread, 1);
                Raise(PlayerOperationType.Synthetic, Bread, 1);
                break;
            case "main-line task":
                // In memory the next task may be shown already; its claim writes the claimed list.
                Raise(PlayerOperationType.Synthetic, Bread, 1);
                Tasks.GetTaskReward(TaskType.MainTask, 60000002);
                break;
            case "order":
                // In memory the slot may hold a new order on offer.
                ServerItemTool.Instance.AcquireItem(SUN, 1);
                _board.IsAcceptanceOrderTask(1);
                ServerOrderTask.Instance.SaveOrderTask(1, Data.OrderTaskDataCenter.GetOrderTaskDataDic[1]);
                break;
        }
    }
}
