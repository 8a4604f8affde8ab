using System.Text;
using Engine;
using GameLocalize.MapItem;
using GameServer;
using GameServer.User;

namespace CrashProbe;

/// <summary>
/// A deterministic run of save operations. Which operation comes at step n depends only on the
/// seed, n and the saved state, so a run restarted from any saved state goes on exactly as an
/// unbroken run would, and a replay in memory tells what the save must hold after n steps.
/// </summary>
public static class CrashScript
{
    private static readonly int[] RoleIds = [10000001, 10000002, 10000003];
    private static readonly int[] StageIds = [20100001, 20100002];

    /// <summary>
    /// What the account server needs of a run: the event bus, the time service, the counters and
    /// the account loaded from the store. The counters to pass to <see cref="Apply"/> are the shared ones.
    /// </summary>
    public static void OpenAccount()
    {
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        ServerStatistical.Instance.Init();
        ServerUser.Instance.Init();
    }

    /// <summary>Which operations a run makes: every kind, or only merges or only purchases, so that kills land in them.</summary>
    public enum Mix { All, Merge, Purchase }

    public static void Apply(int seed, int step, LocalizeMapItemDataCache store, ServerStatistical stats, Mix mix = Mix.All)
    {
        var rnd = new Random(unchecked(seed * 1_000_003 + step));
        var live = LiveKeys(store);
        var op = mix switch
        {
            Mix.Merge => live.Count < 4 || rnd.Next(3) == 0 ? 0 : 8,
            Mix.Purchase => rnd.Next(3) == 0 ? 5 : 9,
            _ => rnd.Next(10),
        };
        switch (op)
        {
            // A merge: two items go, the result comes on the first one's cell, and the counter of
            // merges goes up, as one saved change.
            case 8 when live.Count >= 2:
                var first = store.GetMapItemData(live[rnd.Next(live.Count)])!;
                var second = store.GetMapItemData(live.First(k => k != first.key))!;
                var result = Math.Min(first.dataId + 1, 1059);
                PlayerPrefs.InScope(() =>
                {
                    store.DeleteMapItemData(first.key);
                    store.DeleteMapItemData(second.key);
                    store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = result, cellPositionX = first.cellPositionX, cellPositionY = first.cellPositionY });
                    stats.AddBeforeSynheticMapItemDic(result, 1);
                });
                break;
            // A purchase: the price is spent and the goods arrive as a new item, as one saved change;
            // refused, changing nothing, when the account holds less.
            case 9:
                var price = 1 + rnd.Next(4);
                var goods = 2000 + rnd.Next(10);
                PlayerPrefs.InScope(() =>
                {
                    if (!ServerItemTool.Instance.ExpendItem(MoneyDefine.Gold, price)) return;
                    store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = goods, cellPositionX = 40 + rnd.Next(10), cellPositionY = step });
                });
                break;
            case 0:
            case 1:
                store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = 1000 + rnd.Next(50), cellPositionX = rnd.Next(40), cellPositionY = step });
                break;
            case 2 when live.Count > 0:
                var record = store.GetMapItemData(live[rnd.Next(live.Count)])!;
                record.cellPositionX = rnd.Next(40);
                record.produceCount++;
                store.SaveOrUpdateMapItemData(record);
                break;
            case 3 when live.Count > 0:
                store.DeleteMapItemData(live[rnd.Next(live.Count)]);
                break;
            case 4:
                stats.AddBeforeCompositeRoleDic(RoleIds[rnd.Next(RoleIds.Length)], 1 + rnd.Next(3));
                break;
            case 5:
                ServerUser.Instance.AddOrReduceGold(1 + rnd.Next(5));
                break;
            case 6:
                // Refused, changing nothing, when the account holds less.
                ServerItemTool.Instance.ExpendItem(MoneyDefine.Gold, 1 + rnd.Next(8));
                break;
            default:
                stats.AddIsFail(StageIds[rnd.Next(StageIds.Length)], rnd.Next(3) > 0);
                break;
        }
    }

    /// <summary>Everything the run has saved, in chain order.</summary>
    public static string Fingerprint(LocalizeMapItemDataCache store, ServerStatistical stats)
    {
        var sb = new StringBuilder();
        var header = store.mapItemLinkedListData;
        sb.Append($"max={header.maxMapItemKey} free=[{string.Join(",", header.freeMapItemKeyList)}] chain=");
        foreach (var key in LiveKeys(store))
        {
            var r = store.GetMapItemData(key)!;
            sb.Append($"{key}:{r.dataId}/{r.cellPositionX}/{r.cellPositionY}/{r.produceCount} ");
        }
        foreach (var id in RoleIds)
            sb.Append($"role{id}={stats.GetBeforeCompositeRoleCount(id)}/{stats.GetBeforeHoldMapItemCount(id)} ");
        foreach (var id in StageIds)
            sb.Append($"fail{id}={stats.GetSameLevelContinuousFaiValue(id)} ");
        sb.Append("merged=");
        foreach (var id in Enumerable.Range(1000, 60)) if (stats.GetBeforeSynheticMapItemCount(id) is var n and > 0) sb.Append($"{id}:{n},");
        sb.Append(' ');
        sb.Append($"longest={stats.GetHighestSameLevelContinuousFailCount()} ");
        // The account and its currency counters change together or not at all.
        var gold = RecordJson.Load<UserData>(ServerUser.USER_LOCALIZE_KEY)?.Gold ?? 0;
        sb.Append($"gold={gold}/{stats.GetAllGetCurrencyQuantityCount(MoneyDefine.Gold)}/{stats.GetBeforeConsumeCurrencyQuantityCount(MoneyDefine.Gold)}");
        return sb.ToString();
    }

    private static List<uint> LiveKeys(LocalizeMapItemDataCache store)
    {
        var keys = new List<uint>();
        for (var k = store.GetStartMapItemKey(); k != 0; k = store.GetMapItemData(k)!.nextKey) keys.Add(k);
        return keys;
    }
}
