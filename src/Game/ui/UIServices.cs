/// <summary>
/// What the shared forms ask of services outside the UI that start-up connects: the analytics event of
/// the launch button, the online-gift clock, the icon path of an item id and whether a system function is open. Tests replace them.
/// </summary>
public static class UIServices
{
    /// <summary>Sends a custom analytics event: name, named values, value.</summary>
    public static Action<string, Dictionary<string, object>, double> CustomEvent { get; set; } = (_, _, _) => { };

    /// <summary>Starts the online-gift clock when play begins.</summary>
    public static Action StartOnlineGiftClock { get; set; } = StartOnlineGift;

    /// <summary>The icon asset path of an item id from the item-id lookup; null for an unknown id.</summary>
    public static Func<int, string?> IconPathOf { get; set; } = _ => null;

    /// <summary>Whether a system function is open; screens show a function's button only then.</summary>
    public static Func<FunctionEnum, bool> IsFunctionOpen { get; set; } = _ => false;

    private static void StartOnlineGift() => GameServer.ServerOnlineAward.Instance.StartGame();

    public static void Reset()
    {
        CustomEvent = (_, _, _) => { };
        StartOnlineGiftClock = StartOnlineGift;
        IconPathOf = _ => null;
        IsFunctionOpen = _ => false;
    }
}
