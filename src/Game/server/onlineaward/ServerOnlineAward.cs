using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameTable;
using GameTools;

namespace GameServer;

/// <summary>
/// The daily chain of online gifts: time online is counted second by second while the game runs
/// after login; a gift whose time is reached is received once, or doubled after a video; the chain
/// starts again at gift 1 on every new local day. The state is <see cref="OnlineAwardData"/>, saved whole.
/// </summary>
public class ServerOnlineAward : Singleton<ServerOnlineAward>
{
    public const string LOCALIZE_ONLINE_AWARD_KEY = "localize_online_award_key";
    public const int FIRST_AWARD_ID = 1;

    private bool m_IsCounting;

    /// <summary>Whether the online gift function is open; the system functions provide it. Unset reads as open.</summary>
    public Func<bool>? IsOnlineAwardFunctionOpen { get; set; }

    private static OnlineAwardData Model => OnlineAwardData.Instance;

    public void Init()
    {
        for (var i = 0; i < TableManager.GetOnlineAwardLength(); i++)
        {
            var row = TableManager.GetOnlineAwardByIndex(i);
            if (row != null) ServerAwardTool.CheckNoMapItems("OnlineAward", row.Id, row.Award);
        }
        var saved = Engine.PlayerPrefs.HasKey(LOCALIZE_ONLINE_AWARD_KEY) ? RecordJson.Load<OnlineAwardData>(LOCALIZE_ONLINE_AWARD_KEY) : null;
        if (saved == null)
        {
            _StartChain();
            _Save();
            return;
        }
        Model.currentDate = saved.currentDate;
        Model.currentOnlineTime = saved.currentOnlineTime;
        Model.awardId = saved.awardId;
    }

    /// <summary>Starts the clock; called once, when the player launches the game from the login form.</summary>
    public void StartGame()
    {
        GameManager.timeModule.AddPerSecondFunction(CheckDate);
        CheckDate();
        _SwitchCountdown();
    }

    /// <summary>Once a second after the launch: a later day restarts the chain, an earlier one (the clock set back) ends it for now.</summary>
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
        _Save();
        _SwitchCountdown();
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
            _Save();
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
        _Save();
        _SwitchCountdown();
        GameManager.eventModule.Dispatch(OnlineAwardDataEventEnum.DATA_CHANGE);
    }

    /// <summary>Adds online time in memory; the next count writes it.</summary>
    public void AddOnlineTime(int addTimeCount) => Model.currentOnlineTime += addTimeCount;

    public void SetOnlineDate(int newOnlineDateInt)
    {
        Model.currentDate = newOnlineDateInt;
        _Save();
    }

    // Counts while registered; it stops one second past the gift's time, so the saved time ends at OnlineTime + 1.
    private void _Countdowning()
    {
        Model.currentOnlineTime += 1;
        _Save();
        var row = TableManager.GetOnlineAwardByID(Model.awardId);
        if (row == null || Model.currentOnlineTime > row.OnlineTime) _StopCounting();
    }

    private void _SwitchCountdown()
    {
        if (Model.awardId == -1)
        {
            _StopCounting();
            return;
        }
        if (m_IsCounting) return;
        m_IsCounting = true;
        GameManager.timeModule.AddPerSecondFunction(_Countdowning);
    }

    private void _StopCounting()
    {
        m_IsCounting = false;
        GameManager.timeModule.RemovePerSecondFunction(_Countdowning);
    }

    private static void _StartChain()
    {
        Model.currentDate = TimeTool.GetCurrentDateInt();
        Model.awardId = FIRST_AWARD_ID;
        Model.currentOnlineTime = 0;
    }

    private static void _Save() => RecordJson.Save(LOCALIZE_ONLINE_AWARD_KEY, Model);
}
