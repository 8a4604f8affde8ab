/// <summary>
/// What the stage asks of the newbie guide and of the guests. The guide's manager sits above the
/// stage, and the guests' own class answers for them, so each is a seam that does nothing by
/// default; the composition root and the characters point them at their owners. They live in the
/// game context: a new context starts at the defaults.
/// </summary>
public static class StageServices
{
    /// <summary>The seams of one game context.</summary>
    internal sealed class Seams
    {
        public Func<bool> IsNewbieGuideComplete = () => true;
        public Action EnterSceneGuide = () => { };
        public Func<int> CurrentGuideStep = () => 0;
        public Action<int> GuideStepComplete = _ => { };
        public Func<Obj_WithOrder, int> GuestRowIdOf = guest => (guest as Obj_Guest)?.guestTableId ?? 0;
        public Action<Obj_WithOrder, bool> SetNewbieGuestActive = (guest, on) => (guest as Obj_Guest)?.SetNewbieGuestActive(on);
        public Action<string> ShowTips = text => GameManager.mInstance?.ShowTips(text);
    }

    private static Seams S => StageState.Current.StageServices;

    /// <summary>Whether the player has finished the newbie guide.</summary>
    public static Func<bool> IsNewbieGuideComplete { get => S.IsNewbieGuideComplete; set => S.IsNewbieGuideComplete = value; }

    /// <summary>Enters the guide's current step as a scene starts.</summary>
    public static Action EnterSceneGuide { get => S.EnterSceneGuide; set => S.EnterSceneGuide = value; }

    /// <summary>The guide's current step id.</summary>
    public static Func<int> CurrentGuideStep { get => S.CurrentGuideStep; set => S.CurrentGuideStep = value; }

    /// <summary>Completes a guide step when it is the current one.</summary>
    public static Action<int> GuideStepComplete { get => S.GuideStepComplete; set => S.GuideStepComplete = value; }

    /// <summary>The guest-queue row id of a guest; 0 for anything that is not a guest.</summary>
    public static Func<Obj_WithOrder, int> GuestRowIdOf { get => S.GuestRowIdOf; set => S.GuestRowIdOf = value; }

    /// <summary>Shows or hides a guest's tutorial marker.</summary>
    public static Action<Obj_WithOrder, bool> SetNewbieGuestActive { get => S.SetNewbieGuestActive; set => S.SetNewbieGuestActive = value; }

    /// <summary>Shows a short tip to the player.</summary>
    public static Action<string> ShowTips { get => S.ShowTips; set => S.ShowTips = value; }
}
