using Engine;
using GameEvent.DataEvent;
using GameTable;
using GameTable.Extends;

namespace GameServer.User
{
    /// <summary>
    /// The account server: loads or creates the account, changes the currencies (clamped at 0),
    /// regenerates power with an offline catch-up at start, adds experience and levels with the
    /// awards of every level passed, and stores roles, the guide step and the light-spot clock.
    /// Every change is written to "user_data_key" as one saved change with its counters.
    /// The currency operations take what they are asked; <see cref="ServerItemTool"/> and the
    /// feature servers test the balance before they spend.
    /// </summary>
    public sealed partial class ServerUser : Singleton<ServerUser>
    {
        public const string USER_LOCALIZE_KEY = "user_data_key";

        public ServerUser()
        {
            m_PowerTick = _UpdatePowerTime;
            RollbackReloads.Register<ServerUser>(_ReloadAfterRollback);
        }

        private static double Now => GameManager.timeModule.GetSystemTime();

        /// <summary>Loads or creates the account and starts the regeneration clock; once, first of all modules.</summary>
        public void Init()
        {
            _ReadPowerConfig();
            if (PlayerPrefs.HasKey(USER_LOCALIZE_KEY) && _InitData()) _UpdatePowerBySystemTime();
            else _CreateData();
            _CheckPower();
        }

        public void AddOrReduceSun(int variation) => _AddOrReduceMoney(ref Data.User.Sun, MoneyDefine.Sun, variation, UserDateEvent.SUN_COUNT_CHANGE);

        public void AddOrReduceGold(int variation) => _AddOrReduceMoney(ref Data.User.Gold, MoneyDefine.Gold, variation, UserDateEvent.GOLD_COUNT_CHANGE);

        public void AddOrReduceDiamond(int variation) => _AddOrReduceMoney(ref Data.User.Diamond, MoneyDefine.Diamond, variation, UserDateEvent.DIAMOND_COUNT_CHANGE);

        // The change, its counters and the account record go to the store together.
        private void _AddOrReduceMoney(ref int held, int moneyId, int variation, UserDateEvent changed)
        {
            using var scope = PlayerPrefs.BeginScope();
            held = _Clamped(held, variation);
            _RaiseMoneyOperation(moneyId, variation);
            _SaveLocalizeData();
            scope.Complete();
            _Dispatch(changed);
        }

        /// <summary>Power has no upper bound here; a grant may lift it above the maximum, which stops regeneration.</summary>
        public void AddOrReducePower(int variation)
        {
            using var scope = PlayerPrefs.BeginScope();
            var user = Data.User;
            user.Power = _Clamped(user.Power, variation);
            _RaiseMoneyOperation(MoneyDefine.Power, variation);
            _Dispatch(UserDateEvent.POWER_CHANGE);
            _CheckPower();
            _SaveLocalizeData();
            scope.Complete();
        }

        /// <summary>Appends the role, also when it is already held.</summary>
        public void AddRoleId(int roleId)
        {
            Data.User.RoleIdList.Add(roleId);
            _SaveLocalizeData();
        }

        public void UpdateNewbieGuideStep(int stepId)
        {
            Data.User.newbieGuideStepId = stepId;
            _SaveLocalizeData();
        }

        public void UpdateNewbieGuideCompleteState(bool isComplete)
        {
            Data.User.isNewbieGuideComplete = isComplete;
            _SaveLocalizeData();
        }

        public void UpdateNextLightSpot()
        {
            Data.User.ShowLightSpotTime = Now + TableGameConfigExtend.Instance.GetLightSpotTime();
            _SaveLocalizeData();
        }

        private static void _CreateData()
        {
            var user = Data.User;
            user.Gold = 0;
            user.Diamond = 0;
            user.Sun = 0;
            user.PowerRecoverEndTime = -1;
            user.Exp = 0;
            user.Level = 1;
            var maxPower = _GetLevelRow(1)?.MaxPower ?? 0;
            user.Power = maxPower;
            user.MaxPower = maxPower;
            user.RoleIdList = new List<int>();
            user.newbieGuideStepId = 1;
            user.isNewbieGuideComplete = false;
            // Written at once: a rollback of the account's first change reads it back, and must
            // find the real balance rather than keep what the failed change left in memory.
            _SaveLocalizeData();
        }

        // The account is read again as the store holds it, never regenerated or created here.
        private static void _ReloadAfterRollback() => _InitData();

        // The currencies are never below 0 (every change is clamped there), so a saved negative is damage.
        private static int _Held(string name, int saved)
        {
            if (saved >= 0) return saved;
            Log.Error($"saved account holds {saved} {name}; it reads as 0");
            return 0;
        }

        // False when the stored record is unreadable: it has been set aside and the account starts afresh.
        private static bool _InitData()
        {
            if (PlayerPrefs.HasKey(USER_LOCALIZE_KEY) && PlayerPrefs.GetString(USER_LOCALIZE_KEY).Length == 0)
            {
                _SetAsideEmptyRecord();
                return false;
            }
            var stored = RecordJson.Load<UserData>(USER_LOCALIZE_KEY);
            if (stored == null) return false;
            var user = Data.User;
            user.Gold = _Held("gold", stored.Gold);
            user.Diamond = _Held("diamonds", stored.Diamond);
            user.Sun = _Held("sun", stored.Sun);
            user.Exp = _Held("experience", stored.Exp);
            user.Level = _SavedLevel(stored.Level);
            user.Power = _Held("power", stored.Power);
            user.MaxPower = user.Level == stored.Level ? stored.MaxPower : _GetLevelRow(user.Level)?.MaxPower ?? stored.MaxPower;
            user.PowerRecoverEndTime = stored.PowerRecoverEndTime;
            user.RoleIdList = stored.RoleIdList;
            user.newbieGuideStepId = _GetFinalNewbieGuideStep(stored.newbieGuideStepId);
            user.isNewbieGuideComplete = stored.isNewbieGuideComplete;
            user.ShowLightSpotTime = stored.ShowLightSpotTime;
            return true;
        }

        // An account record that holds nothing is a lost account, not a new player: the start
        // afresh is logged and the empty record kept beside it, as an unreadable one is.
        private static void _SetAsideEmptyRecord()
        {
            try { PlayerPrefs.SetString(USER_LOCALIZE_KEY + RecordJson.CorruptSuffix, ""); }
            catch (StoreWriteException e) { Log.Error($"the empty account record could not be kept aside: {e.Message}"); }
            Log.Error($"Saved record '{USER_LOCALIZE_KEY}' holds no account (empty text); it is kept under '{USER_LOCALIZE_KEY}{RecordJson.CorruptSuffix}' and the account starts from its defaults");
        }

        // Levels run from 1 to the last row of the level table; a saved level outside them is damage.
        private static int _SavedLevel(int saved)
        {
            var rows = TableManager.GetUserLevelLength();
            var level = Math.Clamp(saved, 1, Math.Max(1, rows > 0 ? rows : int.MaxValue));
            if (level != saved) Log.Error($"saved account holds level {saved}; it reads as {level}");
            return level;
        }

        // A guide left in the middle of a step resumes at that step's back step.
        private static int _GetFinalNewbieGuideStep(int stepId)
        {
            var row = TableManager.GetNewbieGuideStepByID(stepId);
            if (row == null)
            {
                Log.Warning("no NewbieGuideStep row for the saved step " + stepId + "; the guide resumes at it");
                return stepId;
            }
            return row.BackStepId != 0 ? row.BackStepId : stepId;
        }

        private static int _Clamped(int held, int variation) => (int)Math.Clamp((long)held + variation, 0, int.MaxValue);

        // Raised once the new balance is set, so a listener reads the balance after the change. Counts the
        // requested amount, also when the clamp at 0 took less.
        private static void _RaiseMoneyOperation(int moneyId, int variation)
        {
            if (variation == 0) return;
            var amount = (int)Math.Min(Math.Abs((long)variation), int.MaxValue);
            PlayerOperationType type;
            if (variation < 0)
            {
                ServerStatistical.Instance.AddBeforeConsumeCurrencyQuantityDic(moneyId, amount);
                type = PlayerOperationType.ConsumeCurrencyQuantity;
            }
            else
            {
                ServerStatistical.Instance.AddAllGetCurrencyQuantityDic(moneyId, amount);
                type = PlayerOperationType.GetCurrencyQuantity;
            }
            PlayerOperationDataEvent.Raise(type, moneyId, amount);
        }

        private static void _Dispatch(UserDateEvent key) => GameManager.eventModule.Dispatch(key);

        private static void _SaveLocalizeData() => RecordJson.Save(USER_LOCALIZE_KEY, Data.User);
    }
}
