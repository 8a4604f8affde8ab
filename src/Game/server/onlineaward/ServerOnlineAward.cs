using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameTable;
using GameTools;

namespace GameServer;

/// <summary>
/// The daily chain of online gifts: time online is counted second by second while the game runs
/// after login; a gift whose time is reached is received once, or doubled after a video; the chain
/// starts again at gift 1 on every new local day while the online gift function is open. The
/// state is <see cref="OnlineAwardData"/>, saved whole.
/// The count is not written every second: the record is written when the gift's state changes
/// meaning (the count starts, a gift becomes due, a receive, a new day, a pause or a quit) with
/// the time it was written at, so that a run that ends without a quit finds the count the player
/// last saw by adding the time since then.
/// </summary>
public class ServerOnlineAward : Singleton<ServerOnlineAward>
{
    public const string LOCALIZE_ONLINE_AWARD_KEY = "localize_online_award_key";
    public const int FIRST_AWARD_ID = 1;

    /// <summary>The system function that opens the online gift.</summary>
    public const int ONLINE_AWARD_FUNCTION_ID = 11;

    private const double NOT_COUNTING = -1;

    private bool m_IsCounting;
    private bool m_IsStarted;
    // Made once: stopping the count when a gift falls due would otherwise make a delegate to find the one to remove.
    private Action? m_Countdowning;
    private Action Countdowning => m_Countdowning ??= _Countdowning;

    /// <summary>Whether the clock was started by the launch from the login form.</summary>
    public bool IsStarted => m_IsStarted;

    /// <summary>Whether the online gift function is open; the system functions provide it. Unset reads as open.</summary>
    public Func<bool>? IsOnlineAwardFunctionOpen { get; set; }

    private static OnlineAwardData Model => OnlineAwardData.Instance;

    private static double Now => GameManager.timeModule.GetSystemTime();

    public void Init()
    {
        for (var i = 0; i < TableManager.GetOnlineAwardLength(); i++)
        {
            var row = TableManager.GetOnlineAwardByIndex(i);
            if (row != null) ServerAwardTool.CheckNoMapItems("OnlineAward", row.Id, row.Award);
        }
        RollbackReloads.Register<ServerOnlineAward>(_ReloadAfterRollback);
        var saved = Engine.PlayerPrefs.HasKey(LOCALIZE_ONLINE_AWARD_KEY) ? RecordJson.Load<OnlineAwardData>(LOCALIZE_ONLINE_AWARD_KEY) : null;
        if (saved == null)
        {
            _StartChain();
            _Save();
            return;
        }
        _Read(saved);
    }

    /// <summary>Starts the clock; called once, when the player launches the game from the login form.</summary>
    public void StartGame()
    {
        m_IsStarted = true;
        GameManager.timeModule.AddPerSecondFunction(CheckDate);
        GameManager.timeModule.AddPauseFunction(_OnPause);
        GameManager.timeModule.AddQuitFunction(_OnQuit);
        CheckDate();
        _SwitchCountdown();
        // From here on a run that ends without a quit still finds its time.
        _Save();
    }

    /// <summary>Once a second after the launch, while the function is open: a later day restarts the chain, an earlier one (the clock set back) ends it for now.</summary>
    public void CheckDate()
    {
        if (IsOnlineAwardFunctionOpen != null && !IsOnlineAwardFunctionOpen()) return;
        var today = TimeTool.GetCurrentDateInt();
        if (today == Model.currentDate) return;
        if (today < Model.currentDate)
        {
            if (Model.awardId == -1) return;
            Model.awardId = -1;
        }
        else
        {
            _StartChain();
        }
        GameManager.eventModule.Dispatch(OnlineAwardDataEventEnum.DATA_CHANGE);
        _SwitchCountdown();
        _Save();
    }

    /// <summary>
    /// Receives the current gift, doubled after a video. With <paramref name="giftId"/> the receive
    /// is bound to that gift: a video that ends after the gift changed receives nothing.
    /// False when nothing was granted.
    /// </summary>
    public bool ReceiveAward(bool isDouble, int? giftId = null)
    {
        var row = Model.awardId == -1 ? null : TableManager.GetOnlineAwardByID(Model.awardId);
        if (row == null || Model.currentOnlineTime < row.OnlineTime || (giftId != null && giftId != Model.awardId))
        {
            GameManager.eventModule.Dispatch(OnlineAwardDataEventEnum.DATA_CHANGE);
            return false;
        }

        var award = ServerAwardTool.ParsePairCell(row.Award, isDouble ? 2 : 1);
        var isLast = TableManager.GetOnlineAwardByID(row.NextId) == null;
        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            ServerItemTool.Instance.AcquireMultiItem(award);
            Model.currentOnlineTime = 0;
            Model.awardId = isLast ? -1 : row.NextId;
            _Save(m_IsStarted && !isLast);
            scope.Complete();
        }
        if (isLast) PlayerOperationDataEvent.Raise(PlayerOperationType.GetAllOnlineGift);
        _SwitchCountdown();
        GameManager.eventModule.Dispatch(OnlineAwardDataEventEnum.DATA_CHANGE);
        return true;
    }

    public void ResetOnlineAward()
    {
        _StartChain();
        _SwitchCountdown();
        _Save();
        GameManager.eventModule.Dispatch(OnlineAwardDataEventEnum.DATA_CHANGE);
    }

    /// <summary>Adds online time (the GM command), written at once.</summary>
    public void AddOnlineTime(int addTimeCount)
    {
        Model.currentOnlineTime += addTimeCount;
        _Save();
    }

    public void SetOnlineDate(int newOnlineDateInt)
    {
        Model.currentDate = newOnlineDateInt;
        _Save();
    }

    // Counts while registered, in memory only; it stops one second past the gift's time, so the
    // count ends at OnlineTime + 1. The record is written when the gift becomes due and when the
    // count stops.
    private void _Countdowning()
    {
        Model.currentOnlineTime += 1;
        var row = TableManager.GetOnlineAwardByID(Model.awardId);
        if (row == null || Model.currentOnlineTime > row.OnlineTime)
        {
            _StopCounting();
            _Save();
        }
        else if (Model.currentOnlineTime == row.OnlineTime)
        {
            _Save();
        }
    }

    private void _SwitchCountdown()
    {
        if (Model.awardId == -1)
        {
            _StopCounting();
            return;
        }
        if (m_IsCounting) return;
        var row = TableManager.GetOnlineAwardByID(Model.awardId);
        // A count that has passed its gift's time stays where it rests.
        if (row != null && Model.currentOnlineTime > row.OnlineTime) return;
        m_IsCounting = true;
        GameManager.timeModule.AddPerSecondFunction(Countdowning);
    }

    private void _StopCounting()
    {
        m_IsCounting = false;
        GameManager.timeModule.RemovePerSecondFunction(Countdowning);
    }

    // A pause may be the last the game sees of this run; the count goes on while frames do.
    private void _OnPause(bool paused) => _Save();

    // After a quit the time away is not online time.
    private void _OnQuit() => _Save(counting: false);

    // The count of a run that ended without a quit ran on until that run's end: the time since the
    // record was written is added, up to where the count rests.
    private static void _Read(OnlineAwardData saved)
    {
        Model.currentDate = saved.currentDate;
        Model.currentOnlineTime = saved.currentOnlineTime;
        Model.awardId = saved.awardId;
        Model.countedAt = NOT_COUNTING;
        if (saved.countedAt < 0 || saved.awardId == -1) return;
        var row = TableManager.GetOnlineAwardByID(saved.awardId);
        if (row == null) return;
        var since = Math.Max(0, Math.Floor(Now - saved.countedAt));
        Model.currentOnlineTime = Math.Max(saved.currentOnlineTime, Math.Min(saved.currentOnlineTime + since, row.OnlineTime + 1));
    }

    // A receive or a day change the store dropped must not stay in memory, nor be written by the
    // next save; the count goes on from what the store holds.
    private void _ReloadAfterRollback()
    {
        var saved = RecordJson.Load<OnlineAwardData>(LOCALIZE_ONLINE_AWARD_KEY);
        if (saved == null) return;
        var counted = Model.currentOnlineTime;
        var award = Model.awardId;
        _Read(saved);
        // The dropped change was not the count: the same gift keeps the seconds counted since.
        if (Model.awardId == award) Model.currentOnlineTime = Math.Max(Model.currentOnlineTime, counted);
        if (m_IsStarted)
        {
            _StopCounting();
            _SwitchCountdown();
        }
        GameManager.eventModule?.Dispatch(OnlineAwardDataEventEnum.DATA_CHANGE);
    }

    private static void _StartChain()
    {
        Model.currentDate = TimeTool.GetCurrentDateInt();
        Model.awardId = FIRST_AWARD_ID;
        Model.currentOnlineTime = 0;
    }

    private void _Save() => _Save(m_IsCounting);

    private static void _Save(bool counting)
    {
        Model.countedAt = counting ? Now : NOT_COUNTING;
        RecordJson.Save(LOCALIZE_ONLINE_AWARD_KEY, Model);
    }
}
