using Engine;
using GameEvent.DataEvent;
using GameTable;

namespace GameServer.User
{
    // Experience, levels and the awards of every level passed.
    public sealed partial class ServerUser
    {
        private const string PlayerLevelParameter = "玩家等级";

        /// <summary>
        /// Adds experience and levels up as far as it reaches; at the last level experience keeps
        /// adding up. A variation of 0 or below does nothing.
        /// </summary>
        public void AddExp(int variation)
        {
            if (variation <= 0) return;
            using var scope = PlayerPrefs.BeginScope();
            var user = Data.User;
            var last = user.Level;
            var total = (long)user.Exp + variation;
            var level = user.Level;
            while (true)
            {
                var row = _GetLevelRow(level);
                if (row == null || total < row.Exp || TableManager.GetUserLevelByID(level + 1) == null) break;
                total -= row.Exp;
                level++;
            }
            user.Exp = (int)Math.Min(total, int.MaxValue);
            user.Level = level;
            _SetMaxPowerOfLevel(user);
            _SaveLocalizeData();
            _CheckLevelChange(last, user.Level);
            scope.Complete();
            _Dispatch(UserDateEvent.EXP_CHANGE);
        }

        /// <summary>Adds whole levels, up to the last row of the level table; experience is unchanged.</summary>
        public void AddLevel(int variation)
        {
            if (variation <= 0) return;
            var rows = TableManager.GetUserLevelLength();
            if (rows < 1)
            {
                Log.Error("the UserLevel table holds no rows; no level is added");
                return;
            }
            using var scope = PlayerPrefs.BeginScope();
            var user = Data.User;
            var last = user.Level;
            user.Level = (int)Math.Min((long)user.Level + variation, rows);
            _SetMaxPowerOfLevel(user);
            _SaveLocalizeData();
            _CheckLevelChange(last, user.Level);
            scope.Complete();
        }

        private void _CheckLevelChange(int last, int current)
        {
            if (last == current) return;
            AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.PlayerLevel,
                new Dictionary<string, object> { [PlayerLevelParameter + current] = 1 }, 0);
            // A higher maximum may start regeneration; power is not topped up.
            _CheckPower();
            _GrantLevelAward(last, current);
            _Dispatch(UserDateEvent.LEVEL_CHANGE);
        }

        // One grant of the summed awards of every level passed, ids in the order first met.
        private static void _GrantLevelAward(int last, int current)
        {
            var award = new OrderedDictionary<int, int>();
            for (var level = last + 1; level <= current; level++)
            {
                foreach (var pair in TableUtility.ConvertExDataToIntArray(_GetLevelRow(level)?.Award))
                {
                    if (pair.Length < 2) continue;
                    award[pair[0]] = (int)Math.Clamp((long)award.GetValueOrDefault(pair[0]) + pair[1], int.MinValue, int.MaxValue);
                }
            }
            ServerItemTool.Instance.AcquireMultiItem(award);
        }

        private static void _SetMaxPowerOfLevel(UserData user)
        {
            var row = _GetLevelRow(user.Level);
            if (row != null) user.MaxPower = row.MaxPower;
        }

        private static TableUserLevel? _GetLevelRow(int level)
        {
            var row = TableManager.GetUserLevelByID(level);
            if (row == null) Log.Error("no UserLevel row for level " + level);
            return row;
        }
    }
}
