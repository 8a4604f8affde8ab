using System.Globalization;
using Engine;
using GameData.Data;

namespace GameServer;

/// <summary>Saves and reads the order board's three slots, one key per slot.</summary>
public class ServerOrderTask : Singleton<ServerOrderTask>
{
    public const string ORDER_TASK_KEY_FORMAT = "order_tesk_{0}";
    public const int SLOT_COUNT = 3;

    // Wall-clock dates on both sides: the difference never passes through time-zone rules, so the
    // unset date (year 1) gives its fixed seconds even east of UTC.
    private static readonly DateTime LocalEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public List<LocalizeOrderTaskData> GetLocalizeOrderTaskDataList()
    {
        var list = new List<LocalizeOrderTaskData>(SLOT_COUNT);
        for (var slot = 1; slot <= SLOT_COUNT; slot++)
        {
            var data = RecordJson.Load<LocalizeOrderTaskData>(_Key(slot));
            if (data != null) list.Add(data);
        }
        return list;
    }

    public void SaveOrderTask(int index, OrderTaskData? orderTaskData)
    {
        if (orderTaskData == null) return;
        RecordJson.Save(_Key(index), new LocalizeOrderTaskData
        {
            orderTaskNumber = orderTaskData.OrderTaskNumber,
            orderTaskState = orderTaskData.OrderTaskState,
            startTime = ToSeconds(orderTaskData.DateTimeStart),
            endTime = ToSeconds(orderTaskData.DateTimeEnd),
        });
    }

    /// <summary>Whole seconds (rounded down) from 1970-01-01 00:00 to the date, both as local wall-clock times.</summary>
    public static double ToSeconds(DateTime date)
        => Math.Floor((DateTime.SpecifyKind(date, DateTimeKind.Unspecified) - LocalEpoch).TotalSeconds);

    private static string _Key(int slot) => string.Format(CultureInfo.InvariantCulture, ORDER_TASK_KEY_FORMAT, slot);
}
