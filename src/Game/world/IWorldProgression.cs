/// <summary>
/// What the world asks of the player's progression: the system functions, the unlock conditions, the
/// red dots and the newbie guide. Those live above the world; start-up wires their answers here.
/// </summary>
public interface IWorldProgression
{
    bool IsFunctionOpen(int functionId);

    /// <summary>Whether every unlock condition of a list passes ("0" or empty: none, passes), split at the separator.</summary>
    bool IsConditionPass(string conditions, string separator);

    bool GetRedDotState(RedDotId id);

    /// <summary>Whether the newbie guide can show a step.</summary>
    bool IsCanShowGuide(int stepId);

    /// <summary>Completes a newbie guide step when it is the current one.</summary>
    void GuideStepComplete(int stepId);

    /// <summary>Takes a newbie guide step, when it is the current one, back to its back step.</summary>
    void GuideStepBack(int stepId);

    /// <summary>Enters the newbie guide's current step, when the world's logic starts or comes back from a stage.</summary>
    void EnterSceneGuide();
}
