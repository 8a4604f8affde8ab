/// <summary>
/// What the shared forms ask of services outside the UI: the analytics event of the launch button,
/// the online-gift clock and the icon path of an item id. Each does nothing by default; the
/// composition root connects them, and tests replace them.
/// </summary>
public static class UIServices
{
    /// <summary>Sends a custom analytics event: name, named values, value.</summary>
    public static Action<string, Dictionary<string, object>, double> CustomEvent { get; set; } = (_, _, _) => { };

    /// <summary>Starts the online-gift clock when play begins.</summary>
    public static Action StartOnlineGiftClock { get; set; } = () => { };

    /// <summary>The icon asset path of an item id from the item-id lookup; null for an unknown id.</summary>
    public static Func<int, string?> IconPathOf { get; set; } = _ => null;

    public static void Reset()
    {
        CustomEvent = (_, _, _) => { };
        StartOnlineGiftClock = () => { };
        IconPathOf = _ => null;
    }
}
