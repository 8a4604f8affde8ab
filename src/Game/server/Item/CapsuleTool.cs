using Engine;
using GameTable;

namespace GameTools.Capsule
{
    /// <summary>
    /// Answers the icon, kind and owned count of any typed id. Every call builds a new
    /// <see cref="CapsuleData"/>. Carrots show an owned count of 0 here; the bag holds their count.
    /// </summary>
    public sealed class CapsuleTool : Singleton<CapsuleTool>
    {
        public const int ExperienceId = 1_000_000_000;
        public const string ExperienceIconPath = "UI/UIitem/UIitem_playerexp";

        public CapsuleData? GetCapsuleData(int cfgID)
        {
            // The fixed divisor with truncation: every id from -9,999,999 to 9,999,999 is a map item.
            var kind = cfgID / TableUtility.DefaultDataIdTypeMask;
            switch ((GlobalConfig)kind)
            {
                case GlobalConfig.MapItemConfig:
                    return Capsule(GlobalConfig.MapItemConfig, Icon(TableManager.GetMapItemConfigByID(cfgID), r => r.CapsuleIcon, cfgID), 0);
                case GlobalConfig.RoleBaseInfo:
                    return Capsule(GlobalConfig.RoleBaseInfo, Icon(TableManager.GetRoleBaseInfoByID(cfgID), r => r.AvatarImages, cfgID), 0);
                case GlobalConfig.StageMain:
                case GlobalConfig.StageProduct:
                case GlobalConfig.StageDevice:
                case GlobalConfig.StageGuestQueue:
                case GlobalConfig.TaskConfig:
                case GlobalConfig.OrderFormConfig:
                case GlobalConfig.OutputConfig:
                case GlobalConfig.UnlockConditionsConfig:
                    return Capsule((GlobalConfig)kind, null, 0);
                case GlobalConfig.CurrencyConfig:
                    return Capsule(GlobalConfig.CurrencyConfig, Icon(TableManager.GetCurrencyConfigByID(cfgID), r => r.CurrencyImagePath, cfgID), _AccountCurrency(cfgID));
                case GlobalConfig.OrderQualityConfig:
                    return null;
                case GlobalConfig.PropConfig:
                    return Capsule(GlobalConfig.PropConfig, Icon(TableManager.GetPropConfigByID(cfgID), r => r.PropsIcon, cfgID), Data.ItemBag.GetItemDataByID(cfgID).num);
                case GlobalConfig.Experience:
                    return Capsule(GlobalConfig.Experience, ExperienceIconPath, 0);
                default:
                    Log.Error("此ID无法识别：物品ID:" + cfgID + "物品类型:" + kind);
                    return null;
            }
        }

        private static CapsuleData Capsule(GlobalConfig type, string? assetPath, int ownedCount)
            => new() { type = type, assetPath = assetPath, ownedCount = ownedCount };

        private static int _AccountCurrency(int cfgID)
        {
            var user = Data.User;
            return cfgID switch
            {
                MoneyDefine.Sun => user.Sun,
                MoneyDefine.Gold => user.Gold,
                MoneyDefine.Diamond => user.Diamond,
                MoneyDefine.Power => user.Power,
                _ => 0,
            };
        }

        // The tables are expected to hold every id the game hands out; a missing row still gives
        // the kind and the owned count, so that prices can be tested, only without an icon.
        private static string? Icon<T>(T? row, Func<T, string> icon, int cfgID) where T : class
        {
            if (row != null) return icon(row);
            Log.Error("no " + typeof(T).Name + " row for id " + cfgID + "; it has no icon");
            return null;
        }
    }
}
