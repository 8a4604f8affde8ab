public static partial class StageManager_GuestDataTools
{
    /// <summary>
    /// The six-part configuration of one command: [start condition, start event, process,
    /// process-over event, achieve condition, achieve event]. None for an unknown command.
    /// </summary>
    public static double[][]? CreateConfigData(EOrderCommandTypeId type, double[] args) => type switch
    {
        EOrderCommandTypeId.E_GotoDevie => CreateTotoDeviceData(First(args)),
        EOrderCommandTypeId.E_RequireProduct => CreateRequireProductData(args),
        EOrderCommandTypeId.E_RequireDeviceComplete => CreateRequireDeviceCompleteData(First(args)),
        EOrderCommandTypeId.E_RequireAllotDevice => CreateRequireAllotDeviceData(First(args)),
        EOrderCommandTypeId.E_GetDeviceFromCache => CreateGetDeviceFromCacheData(First(args)),
        EOrderCommandTypeId.E_DoEvent => CreateDoEventConfigData(At(args, 0), At(args, 1), At(args, 2)),
        EOrderCommandTypeId.E_LeaveDevice => CreateLeaveDeviceConfigData(),
        EOrderCommandTypeId.E_CompleteAndExit => CreateCompleteAndExitConfigData(),
        _ => null,
    };

    private static double First(double[] args) => At(args, 0);

    /// <summary>
    /// A missing argument reads as 0, so a command with too few arguments still gets a full
    /// configuration.
    /// </summary>
    private static double At(double[] args, int index) => index < args.Length ? args[index] : 0;

    /// <summary>
    /// Sends the holder to device d, and is achieved by arrival (condition 1) at that device.
    /// </summary>
    public static double[][] CreateTotoDeviceData(double d) =>
        [[0, 0, 0], [1, d, d], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [1, d, d, 0, 0], [0, 0, 0, 0, 0]];

    /// <summary>
    /// The ids are spread behind the type in both rows: [101, 102] gives [7, 101, 102]. Each id
    /// must then be offered before the achieve event 9 is due.
    /// </summary>
    public static double[][] CreateRequireProductData(double[] productIds) =>
        [[0, 0, 0, 0], [7, .. productIds], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [7, .. productIds], [9, 0, 0, 0, 0]];

    /// <summary>
    /// Event 10 asks for the device's completion, condition 11 waits for its run to end, and event
    /// 19 reports that to the holder.
    /// </summary>
    public static double[][] CreateRequireDeviceCompleteData(double d) =>
        [[0, 0, 0], [10, d, 0, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [11, d, d, 0, 0], [19, d, d, 0]];

    /// <summary>
    /// Asks for a device with event 2 and waits for the allotment, condition 3. The -1 in event 4
    /// is a code, not a device known at this point.
    /// </summary>
    public static double[][] CreateRequireAllotDeviceData(double d) =>
        [[0, 0, 0], [2, d, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [3, d, 0, 0, 0], [4, -1, 0, 0, 0]];

    /// <summary>
    /// Start condition 2 looks up the cached device. When it finds a non-zero id, it replaces the
    /// start event's codes, so the -1 there gives way to that id, and writes the id at index 1 of
    /// the achieve condition.
    /// </summary>
    public static double[][] CreateGetDeviceFromCacheData(double d) =>
        [[2, d, 0, 0], [1, -1, 0, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [1, -1, 0, 0, 0], [0, 0, 0, 0, 0]];

    /// <summary>
    /// Only the process row carries the seconds. Achieve condition 0 waits for nothing, and a
    /// startEvent or endEvent of 0 means no event at that step.
    /// </summary>
    public static double[][] CreateDoEventConfigData(double startEvent, double endEvent, double seconds) =>
        [[0, 0, 0, 0], [startEvent, 0, 0, 0, 0], [1, seconds, 0, 0, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [endEvent, 0, 0, 0, 0]];

    /// <summary>
    /// Only the start event, 16, is set; no condition or process holds the order up.
    /// </summary>
    public static double[][] CreateLeaveDeviceConfigData() =>
        [[0, 0, 0, 0], [16, 0, 0, 0, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0]];

    /// <summary>
    /// Event 17 starts the exit, and condition 13 keeps the order open until the exit is reached.
    /// </summary>
    public static double[][] CreateCompleteAndExitConfigData() =>
        [[0, 0, 0], [17, 0, 0, 0], [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], [13, 0, 0, 0, 0], [0, 0, 0, 0]];
}
