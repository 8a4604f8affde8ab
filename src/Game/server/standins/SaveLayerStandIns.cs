// Stand-ins for the save layer's account, item grant, capsule lookup and player-operation types,
// which the server modules call and which have not landed yet. They keep the spec'd names and
// signatures; delete this file (and the few account members added to UserData) when the save
// layer is merged.
using GameTools.Capsule;

namespace GameTools.Capsule
{
    /// <summary>
    /// 0, 7 and 12 equal an item id divided by 10000000, the number GetCapsuleData picks the type
    /// by.
    /// </summary>
    public enum GlobalConfig
    {
        MapItemConfig = 0,
        RoleBaseInfo = 1,
        CurrencyConfig = 7,
        PropConfig = 12,
        Experience = 100,
    }

    public class CapsuleData
    {
        public string? assetPath;
        public GlobalConfig type;
        /// <summary>
        /// Counted at the lookup; a later grant or charge does not change it.
        /// </summary>
        public int ownedCount;
    }

    public class CapsuleTool : Singleton<CapsuleTool>
    {
        /// <summary>
        /// Integer division leaves the id's prefix: 71000001 gives 7, a currency, and 120000005
        /// gives 12, a prop. Map items come back with an ownedCount of 0, and other prefixes give
        /// null.
        /// </summary>
        public CapsuleData? GetCapsuleData(int cfgID) => (cfgID / 10000000) switch
        {
            0 => new CapsuleData { type = GlobalConfig.MapItemConfig },
            7 => new CapsuleData { type = GlobalConfig.CurrencyConfig, ownedCount = StandInHoldings.Currency(cfgID) },
            12 => new CapsuleData { type = GlobalConfig.PropConfig, ownedCount = StandInHoldings.Props.GetValueOrDefault(cfgID) },
            _ => null,
        };
    }
}

/// <summary>
/// Reads and changes what the player holds: four currencies on Data.User and the props in a
/// dictionary of their own. ServerUser and ServerItemTool make their changes through Add, and
/// CapsuleTool reads the counts.
/// </summary>
internal static class StandInHoldings
{
    /// <summary>
    /// Keyed by the identity of the store object, so another store starts with no props, and the
    /// table does not keep an old store alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Dictionary<int, int>> PropsByStore = new();

    public static Dictionary<int, int> Props => PropsByStore.GetOrCreateValue(Engine.PlayerPrefs.Store);

    /// <summary>
    /// An id that is not one of the four currencies reads as 0, as if none were owned.
    /// </summary>
    public static int Currency(int id) => id switch
    {
        71000001 => Data.User.Sun,
        71000002 => Data.User.Gold,
        71000003 => Data.User.Diamond,
        71000004 => Data.User.Power,
        _ => 0,
    };

    /// <summary>
    /// A negative count spends. Holdings stop at 0, so 5 less 8 leaves 0 and the shortfall is not
    /// reported; a caller that must refuse has to compare the counts first.
    /// </summary>
    public static void Add(int id, int count)
    {
        var user = Data.User;
        switch (id)
        {
            case 71000001: user.Sun = Math.Max(0, user.Sun + count); break;
            case 71000002: user.Gold = Math.Max(0, user.Gold + count); break;
            case 71000003: user.Diamond = Math.Max(0, user.Diamond + count); break;
            case 71000004: user.Power = Math.Max(0, user.Power + count); break;
            default:
                // Ids with a prefix other than 12 that are not a listed currency change nothing.
                if (id / 10000000 == 12) Props[id] = Math.Max(0, Props.GetValueOrDefault(id) + count);
                break;
        }
        // Rewritten on each call in a fixed order, which a reader of the string depends on: Sun,
        // Gold, Diamond, Power.
        Engine.PlayerPrefs.SetString("user_data_key", $"{user.Sun},{user.Gold},{user.Diamond},{user.Power}");
    }
}

public enum PlayerOperationType
{
    ConsumeCurrencyQuantity = 3,
    CompleteLevelQuantity = 5,
    SameLevelContinuousFail = 25,
    GetCurrencyQuantity = 36,
    AllCompleteAppointRestaurantLevelQuantity = 40,
    GetAllOnlineGift = 42,
}

public enum PlayerOperationEventEnum
{
    PlayerOperation = 0,
}

public class PlayerOperationDataEvent
{
    public PlayerOperationType PlayerOperationType;
    /// <summary>
    /// Stays -9999 until set, which keeps an unset id distinct from id 0.
    /// </summary>
    public int Id = -9999;
    public int Id_2 = -9999;
    public int Count;
    public bool IsFail;
}

namespace GameServer
{
    public class ServerUser : Singleton<ServerUser>
    {
        /// <summary>
        /// A negative count reduces the power, down to 0 at the lowest.
        /// </summary>
        public void AddOrReducePower(int count) => StandInHoldings.Add(71000004, count);
        public void AddOrReduceDiamond(int count) => StandInHoldings.Add(71000003, count);
    }

    public class ServerItemTool : Singleton<ServerItemTool>
    {
        public void AcquireItem(int cfgId, int count) => StandInHoldings.Add(cfgId, count);
        public void ExpendItem(int cfgId, int count) => StandInHoldings.Add(cfgId, -count);

        public void AcquireMultiItem(Dictionary<int, int>? items)
        {
            if (items == null) return;
            foreach (var (id, count) in items) StandInHoldings.Add(id, count);
        }

        /// <summary>
        /// Expects positive counts and negates them here; null charges nothing.
        /// </summary>
        public void ExpendMultiItem(Dictionary<int, int>? items)
        {
            if (items == null) return;
            foreach (var (id, count) in items) StandInHoldings.Add(id, -count);
        }
    }
}
