/// <summary>
/// What the shared forms ask of the player's progression: the system functions, the unlock conditions
/// and the newbie guide's steps. Those live above the UI; start-up wires their answers here.
/// </summary>
public interface IUiProgression
{
    /// <summary>Whether a system function is open; screens show a function's button only then.</summary>
    bool IsFunctionOpen(FunctionEnum function);

    /// <summary>Whether every unlock condition of a list passes ("0" or empty: none, passes), split at the separator.</summary>
    bool IsConditionPass(string conditions, string separator);

    /// <summary>Whether the newbie guide can show a step.</summary>
    bool IsCanShowGuide(int stepId);

    /// <summary>Completes a newbie guide step when it is the current one.</summary>
    void GuideStepComplete(int stepId);

    /// <summary>The newbie guide's current step id; 0 without a guide.</summary>
    int CurrentGuideStep();
}
