using Engine;
using GameTable;

namespace GameServer.User
{
    // Power regeneration: idle (due time -1, no per-second callback) or running (a due time, the
    // callback registered). While the game runs a tick lands at the first per-second call at or
    // after its due time; time spent closed is caught up once, at start.
    public sealed partial class ServerUser
    {
        private const int PowerConfigId = 19;

        private readonly Action m_PowerTick;
        private bool m_IsPowerTickRegistered;

        /// <summary>Seconds of one regeneration tick; 0 while the game config gives none, which keeps regeneration idle.</summary>
        private int perPowerTime;

        /// <summary>Power that one tick adds.</summary>
        private int perPower;

        private void _ReadPowerConfig()
        {
            var values = TableUtility.ConvertToDataArray(TableManager.GetGameConfigByID(PowerConfigId)?.Value, TableUtility.IntParser, new[] { '#' });
            if (values is { Length: >= 2 } && values[0] > 0 && values[1] > 0)
            {
                perPowerTime = values[0];
                perPower = values[1];
                return;
            }
            perPowerTime = 0;
            perPower = 0;
            Log.Error("game config row 19 does not hold two positive whole numbers joined by '#' (seconds per tick, power per tick); power does not regenerate");
        }

        // The tick at the due time and one per whole tick after it; the next tick keeps the phase.
        private void _UpdatePowerBySystemTime()
        {
            var user = Data.User;
            if (perPowerTime <= 0 || user.PowerRecoverEndTime <= 0) return;
            var now = Now;
            if (now < user.PowerRecoverEndTime) return;

            var ticks = (long)(now - user.PowerRecoverEndTime) / perPowerTime + 1;
            var power = user.Power + perPower * ticks;
            if (power > user.MaxPower)
            {
                user.Power = user.MaxPower;
                user.PowerRecoverEndTime = -1;
            }
            else
            {
                user.Power = (int)power;
                user.PowerRecoverEndTime += ticks * perPowerTime;
            }
            _SaveLocalizeData();
        }

        // Writes nothing: its callers write.
        private void _CheckPower()
        {
            var user = Data.User;
            if (user.Power < user.MaxPower && perPowerTime > 0)
            {
                if (user.PowerRecoverEndTime <= 0) user.PowerRecoverEndTime = Now + perPowerTime;
                // Registered once: the time service would refuse (and log) a second registration.
                if (!m_IsPowerTickRegistered)
                {
                    GameManager.timeModule.AddPerSecondFunction(m_PowerTick);
                    m_IsPowerTickRegistered = true;
                }
                _UpdatePowerTime();
            }
            else
            {
                user.PowerRecoverEndTime = -1;
                _StopPowerTick();
            }
        }

        private void _UpdatePowerTime()
        {
            var user = Data.User;
            user.PowerRecoverResidueTime = (int)(user.PowerRecoverEndTime - Now);
            if (user.PowerRecoverResidueTime > 0) return;
            user.PowerRecoverEndTime = -1;
            _StopPowerTick();
            AddOrReducePower(perPower);
        }

        private void _StopPowerTick()
        {
            GameManager.timeModule.RemovePerSecondFunction(m_PowerTick);
            m_IsPowerTickRegistered = false;
        }
    }
}
