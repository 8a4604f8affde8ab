/// <summary>
/// What the shared forms ask of services outside the UI: the analytics event of the launch button,
/// the online-gift clock, the icon path of an item id and whether a system function is open. Each
/// does nothing by default; the composition root connects them, and tests replace them. They live
/// in the game context: a new context starts at the defaults.
/// </summary>
public static class UIServices
{
    /// <summary>The seams of one game context.</summary>
    internal sealed class Seams
    {
        public Action<string, Dictionary<string, object>, double> CustomEvent = (_, _, _) => { };
        public Action StartOnlineGiftClock = () => { };
        public Func<int, string?> IconPathOf = _ => null;
        public Func<FunctionEnum, bool> IsFunctionOpen = _ => false;
    }

    private static Seams S => GameContext.Current.UIServices;

    /// <summary>Sends a custom analytics event: name, named values, value.</summary>
    public static Action<string, Dictionary<string, object>, double> CustomEvent { get => S.CustomEvent; set => S.CustomEvent = value; }

    /// <summary>Starts the online-gift clock when play begins.</summary>
    public static Action StartOnlineGiftClock { get => S.StartOnlineGiftClock; set => S.StartOnlineGiftClock = value; }

    /// <summary>The icon asset path of an item id from the item-id lookup; null for an unknown id.</summary>
    public static Func<int, string?> IconPathOf { get => S.IconPathOf; set => S.IconPathOf = value; }

    /// <summary>Whether a system function is open; screens show a function's button only then.</summary>
    public static Func<FunctionEnum, bool> IsFunctionOpen { get => S.IsFunctionOpen; set => S.IsFunctionOpen = value; }

    /// <summary>Every seam back to its default.</summary>
    public static void Reset() => GameContext.Current.UIServices = new Seams();
}
