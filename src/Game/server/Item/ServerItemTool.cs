using Engine;
using GameEvent.DataEvent;
using GameServer.User;
using GameTools.Capsule;

namespace GameServer
{
    /// <summary>
    /// The one way rewards and prices change what the player holds: each id goes by its kind to the
    /// account (currencies, experience) or to the item bag (carrots, props); other kinds are ignored.
    /// Every take checks the holding first and is refused, changing nothing, when the player is short.
    /// </summary>
    public sealed class ServerItemTool : Singleton<ServerItemTool>
    {
        /// <summary>Grants count of the id; a negative count is a take and is refused when the player is short.</summary>
        public void AcquireItem(int cfgId, int count) => _AddOrReduceItem(cfgId, count);

        /// <summary>
        /// Takes count of the id; false, with nothing taken, when the player holds less. A negative
        /// count is refused: a price below zero would pay the player instead of costing.
        /// </summary>
        public bool ExpendItem(int cfgId, int count)
        {
            if (count < 0) return _RefuseNegativeSpend(cfgId, count);
            return count == 0 || _AddOrReduceItem(cfgId, -count);
        }

        private static bool _RefuseNegativeSpend(int cfgId, int count)
        {
            Log.Error($"a spend of {count} of {cfgId} was refused: a price cannot be negative");
            return false;
        }

        /// <summary>Grants every pair in the map's order, as one saved change.</summary>
        public void AcquireMultiItem(IEnumerable<KeyValuePair<int, int>>? items)
        {
            if (items == null) return;
            using var scope = PlayerPrefs.BeginScope();
            foreach (var (id, count) in items) _AddOrReduceItem(id, count);
            scope.Complete();
        }

        /// <summary>
        /// Takes every pair in the map's order, as one saved change, or nothing at all: false when
        /// the player is short of any of them.
        /// </summary>
        public bool ExpendMultiItem(IEnumerable<KeyValuePair<int, int>>? items)
        {
            if (items == null) return true;
            var pairs = items.ToList();
            foreach (var (id, count) in pairs)
                if (count < 0) return _RefuseNegativeSpend(id, count);
            var asked = new Dictionary<int, long>();
            foreach (var (id, count) in pairs)
                if (count > 0) asked[id] = asked.GetValueOrDefault(id) + count;
            foreach (var (id, count) in asked)
                if (!_CanTake(id, count)) return false;

            using var scope = PlayerPrefs.BeginScope();
            foreach (var (id, count) in pairs)
                if (count != 0) _AddOrReduceItem(id, -count);
            scope.Complete();
            return true;
        }

        // Answers whether the holdings changed.
        private bool _AddOrReduceItem(int cfgId, int count)
        {
            if (cfgId <= 0 || count == 0) return false;
            var capsule = CapsuleTool.Instance.GetCapsuleData(cfgId);
            if (capsule == null) return false;
            if (count < 0 && !_CanTake(cfgId, -(long)count)) return false;

            switch (capsule.type)
            {
                case GlobalConfig.CurrencyConfig:
                    return _AddOrReduceMoney(cfgId, count);
                case GlobalConfig.PropConfig:
                    _AddOrReducePackItem(cfgId, count);
                    return true;
                case GlobalConfig.Experience:
                    return _AddExp(count);
                default:
                    // Map items reach the player through fly boxes and roles through the world.
                    return false;
            }
        }

        private static bool _AddOrReduceMoney(int cfgId, int count)
        {
            var user = ServerUser.Instance;
            switch (cfgId)
            {
                case MoneyDefine.Sun: user.AddOrReduceSun(count); return true;
                case MoneyDefine.Gold: user.AddOrReduceGold(count); return true;
                case MoneyDefine.Diamond: user.AddOrReduceDiamond(count); return true;
                case MoneyDefine.Power: user.AddOrReducePower(count); return true;
                case MoneyDefine.Carrot: Data.ItemBag.AddOrReduceCount(cfgId, count); return true;
                default: return false;
            }
        }

        private static bool _AddExp(int count)
        {
            if (count < 0) return false;
            ServerUser.Instance.AddExp(count);
            return true;
        }

        private static void _AddOrReducePackItem(int cfgId, int count)
        {
            Data.ItemBag.AddOrReduceCount(cfgId, count);
            GameManager.eventModule.Dispatch(UserDateEvent.ITEMBAG_CHANGE);
        }

        private static bool _CanTake(int cfgId, long count)
        {
            var held = _GetHeldCount(cfgId);
            if (held >= count) return true;
            Log.Warning("Refused to take " + count + " of " + cfgId + ": the player holds " + held);
            return false;
        }

        // What a take of the id would draw on; ids that nothing holds (map items, roles,
        // experience, unknown currencies) hold nothing, so a take of them is always short.
        private static int _GetHeldCount(int cfgId)
        {
            var user = Data.User;
            switch (cfgId)
            {
                case MoneyDefine.Sun: return user.Sun;
                case MoneyDefine.Gold: return user.Gold;
                case MoneyDefine.Diamond: return user.Diamond;
                case MoneyDefine.Power: return user.Power;
                case MoneyDefine.Carrot: return Data.ItemBag.GetHeldCount(cfgId);
            }
            return cfgId / GameTable.TableUtility.DefaultDataIdTypeMask == (int)GlobalConfig.PropConfig
                ? Data.ItemBag.GetHeldCount(cfgId)
                : 0;
        }
    }
}
