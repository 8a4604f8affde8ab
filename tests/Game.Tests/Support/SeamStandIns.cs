using System.Numerics;

namespace Game.Tests.Support;

/// <summary>
/// Harmless stand-ins for the interfaces start-up wires, for tests that run a layer without the
/// game's start-up: nothing is open, no guide step shows, an empty or "0" condition list passes, the
/// world is on screen but shows no cell. A test that checks a seam's use swaps in its own answer
/// (the members are fields) or records on its own stand-in.
/// </summary>
internal static class SeamStandIns
{
    /// <summary>Wires a fresh stand-in into every seam of the current game context.</summary>
    public static (WorldProgressionStandIn World, UiProgressionStandIn Ui, UiWorldViewStandIn WorldView, StageGuideStandIn Stage) Wire()
    {
        var world = new WorldProgressionStandIn();
        var ui = new UiProgressionStandIn();
        var view = new UiWorldViewStandIn();
        var stage = new StageGuideStandIn();
        MainWorldServices.Progression = world;
        UIServices.Progression = ui;
        UIServices.World = view;
        StageServices.Guide = stage;
        return (world, ui, view, stage);
    }

    public static bool NoConditions(string conditions, string separator) => string.IsNullOrEmpty(conditions) || conditions == "0";
}

internal sealed class WorldProgressionStandIn : IWorldProgression
{
    public Func<int, bool> FunctionOpen = _ => false;
    public Func<string, string, bool> ConditionPass = SeamStandIns.NoConditions;
    public Func<RedDotId, bool> RedDot = _ => false;
    public Func<int, bool> CanShowGuide = _ => false;
    public Action<int> StepComplete = _ => { };
    public Action<int> StepBack = _ => { };
    public Action EnterGuide = () => { };

    public bool IsFunctionOpen(int functionId) => FunctionOpen(functionId);
    public bool IsConditionPass(string conditions, string separator) => ConditionPass(conditions, separator);
    public bool GetRedDotState(RedDotId id) => RedDot(id);
    public bool IsCanShowGuide(int stepId) => CanShowGuide(stepId);
    public void GuideStepComplete(int stepId) => StepComplete(stepId);
    public void GuideStepBack(int stepId) => StepBack(stepId);
    public void EnterSceneGuide() => EnterGuide();
}

internal sealed class UiProgressionStandIn : IUiProgression
{
    public Func<FunctionEnum, bool> FunctionOpen = _ => false;
    public Func<string, string, bool> ConditionPass = SeamStandIns.NoConditions;
    public Func<int, bool> CanShowGuide = _ => false;
    public Action<int> StepComplete = _ => { };
    public Func<int> CurrentStep = () => 0;

    public bool IsFunctionOpen(FunctionEnum function) => FunctionOpen(function);
    public bool IsConditionPass(string conditions, string separator) => ConditionPass(conditions, separator);
    public bool IsCanShowGuide(int stepId) => CanShowGuide(stepId);
    public void GuideStepComplete(int stepId) => StepComplete(stepId);
    public int CurrentGuideStep() => CurrentStep();
}

internal sealed class UiWorldViewStandIn : IUiWorldView
{
    public Func<bool> Shown = () => true;
    public Func<Vector2, Vector2?> CellOnScreen = _ => null;
    public Func<int, Vector2, Vector2, Vector2?> ItemCell = (_, _, _) => null;
    public Action<float[]> Post = _ => { };

    public bool IsWorldShown() => Shown();
    public Vector2? GuideCellOnScreen(Vector2 cell) => CellOnScreen(cell);
    public Vector2? GuideItemCell(int itemId, Vector2 near, Vector2 awayFrom) => ItemCell(itemId, near, awayFrom);
    public void PostWorldEvent(float[] data) => Post(data);
}

internal sealed class StageGuideStandIn : IStageGuide
{
    public Action EnterGuide = () => { };
    public Func<int> CurrentStep = () => 0;
    public Action<int> StepComplete = _ => { };

    public void EnterSceneGuide() => EnterGuide();
    public int CurrentGuideStep() => CurrentStep();
    public void GuideStepComplete(int stepId) => StepComplete(stepId);
}
