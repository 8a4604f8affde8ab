using System.Text;
using GameData.Data;

namespace Game.Tests.Soak;

/// <summary>
/// What the player owns and has reached, read from the running game in a fixed order, so that two
/// snapshots compare as text: the world before a restart against the world the save brings back.
/// Timers are left out, as they run on while the game is closed.
/// </summary>
internal static class WorldSnapshot
{
    public static string Take()
    {
        var text = new StringBuilder();
        var user = Data.User;
        text.AppendLine($"user level {user.Level} exp {user.Exp} sun {user.Sun} gold {user.Gold} diamond {user.Diamond} power {user.Power}/{user.MaxPower} carrot {Data.ItemBag.GetHeldCount(70000001)}");
        text.AppendLine($"roles {string.Join(",", user.RoleIdList.Order())} guide {user.newbieGuideStepId} {user.isNewbieGuideComplete}");
        var items = GameManager.mainWorldMapItemManager!;
        text.AppendLine("items " + string.Join(";", items.TotalMapItem.Select(i => $"{i.BaseData!.DataId}@{i.BaseData.CellPosition.X},{i.BaseData.CellPosition.Y}").Order(StringComparer.Ordinal)));
        text.AppendLine("areas " + string.Join(";", items.MapAreaDic.OrderBy(a => a.Key).Select(a => $"{a.Key}:{a.Value.CurrentState}")));
        var mission = Data.Mission;
        text.AppendLine("won " + string.Join(",", mission.completedMission.Keys.Order()) + " next " + string.Join(",", mission.underwayMission.OrderBy(m => m.Key).Select(m => $"{m.Key}:{m.Value}")));
        var tasks = GameManager.TaskManager;
        text.AppendLine("tasks done " + string.Join(",", tasks.CompleteAllTaskList.Order()) + " shown " + string.Join(",", tasks.GetMainLineTaskShowUITaskList().Select(t => $"{t.Id}:{t.CurrentCount}").Order(StringComparer.Ordinal)));
        // A ladder keeps the star it shows; the counts of stars further up are not what the player holds.
        text.AppendLine("achievements " + string.Join(",", GameManager.AchievementManager.GetShowUIAchievementList.OrderBy(a => a.Id).Select(a => $"{a.Id}:{a.CurrentCount}:{a.IsGetReward}")));
        text.AppendLine("orders " + string.Join(",", Data.OrderTaskDataCenter.GetOrderTaskDataDic.OrderBy(o => o.Key).Select(o => $"{o.Key}:{o.Value.OrderTaskNumber}:{o.Value.OrderTaskState}")));
        text.AppendLine("flyboxes " + string.Join(";", GameServer.ServerFlyBox.Instance.GetAllLocalizeFlyBoxData().Select(b => string.Join(",", b.itemList)).Order(StringComparer.Ordinal)));
        return text.ToString();
    }

    /// <summary>The lines two snapshots differ in, empty when they agree.</summary>
    public static string Diff(string expected, string actual)
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        var lines = new List<string>();
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : "";
            var y = i < b.Length ? b[i] : "";
            if (x != y) lines.Add($"was  {x}\nnow  {y}");
        }
        return string.Join("\n", lines);
    }
}
