using System.Globalization;
using Engine;
using GameDefine;

namespace GameTable.Extends
{
    /// <summary>Typed readers of the game config rows that need more than a plain lookup.</summary>
    public class TableGameConfigExtend : Singleton<TableGameConfigExtend>
    {
        public const int KeyDeadlineRevivePrices = 15;
        public const int KeyOtherRevivePrices = 16;
        public const int KeyAngryCount = 20;
        public const int KeyLightSpotTime = 21;
        public const int DefaultLightSpotTime = 3600;

        private int? _missionAngryCount;
        private int? _lightSpotTime;

        /// <summary>
        /// The diamond price of revive number <paramref name="resurgenceCount"/> (1 for the first):
        /// row 15 for a deadline failure, row 16 otherwise; past the end of the list the last price.
        /// A missing or empty list gives 0 (logged); a count below 1 is read as 1.
        /// </summary>
        public int GetMissionResurgenceDiamond(FailureType failureType, int resurgenceCount)
        {
            int key = failureType == FailureType.E_Deadline ? KeyDeadlineRevivePrices : KeyOtherRevivePrices;
            var prices = TableUtility.ConvertToDataArray(TableManager.GetGameConfigByID(key)?.Value, TableUtility.IntParser, new[] { '#' });
            if (prices == null || prices.Length == 0)
            {
                Log.Error("game config row " + key + " holds no revive prices");
                return 0;
            }
            int count = Math.Max(1, resurgenceCount);
            return prices.Length < count ? prices[^1] : prices[count - 1];
        }

        /// <summary>Row 20, the heart count at which a guest counts as angry; 0 while it is not an integer.</summary>
        public int GetMissionAngryCount() => ReadCached(ref _missionAngryCount, KeyAngryCount, 0);

        /// <summary>Row 21, the seconds between light spot refreshes; 3600 while it is not an integer.</summary>
        public int GetLightSpotTime() => ReadCached(ref _lightSpotTime, KeyLightSpotTime, DefaultLightSpotTime);

        private static int ReadCached(ref int? cache, int key, int fallback)
        {
            if (cache.HasValue) return cache.Value;
            var text = TableManager.GetGameConfigByID(key)?.Value;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return fallback;
            cache = value;
            return value;
        }
    }
}
