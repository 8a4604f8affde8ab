/// <summary>
/// What the restaurant stage asks of the newbie guide, whose manager sits above the stage: its current
/// step, entering it as a stage starts, and completing a step. Start-up wires it.
/// </summary>
public interface IStageGuide
{
    /// <summary>Enters the guide's current step as a scene starts.</summary>
    void EnterSceneGuide();

    /// <summary>The guide's current step id.</summary>
    int CurrentGuideStep();

    /// <summary>Completes a guide step when it is the current one.</summary>
    void GuideStepComplete(int stepId);
}
