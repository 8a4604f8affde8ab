/*
 * Connects the interfaces used by the world, the stage, the forms and the ads overlay to the
 * managers that do the work. ConnectServices installs small stateless adapters once, and each call
 * on them looks up its manager or GameManager field at that moment. World queries therefore follow
 * the current scene and answer false or null while the manager or scene they need is absent.
 */
using Engine;
using GameServer;
using System.Numerics;

// The interfaces the world, the stage and the shared forms ask the layers above them through, pointed
// at the managers that answer. This is the only place that wires them.
public partial class GameManager
{
    /// <summary>
    /// AdsManager must be set before this runs, because its Service is read here and not on a later
    /// call; InitModuleManager calls this last for that reason.
    /// </summary>
    internal static void ConnectServices()
    {
        MainWorldServices.Progression = new WorldProgression();
        UIServices.Progression = new UiProgression();
        UIServices.World = new UiWorldView();
        StageServices.Guide = new StageGuide();
        GameServer.ServerMission.Instance.StageRun = new StageRunLink();
        // The lambda puts off the SystemFunctionManager lookup until the question is asked, so
        // wiring does not create that manager before the saved state loads.
        ServerOnlineAward.Instance.IsOnlineAwardFunctionOpen = () => SystemFunctionManager.Instance.IsOpen(ServerOnlineAward.ONLINE_AWARD_FUNCTION_ID);
        AdOverlay.Install(AdsManager.Service);
    }

    // The guide is made on first use, after the account has been read, so these go through Instance each time.
    private sealed class WorldProgression : IWorldProgression
    {
        public bool IsFunctionOpen(int functionId) => SystemFunctionManager.Instance.IsOpen(functionId);
        public bool IsConditionPass(string conditions, string separator) => ConditionManager.Instance.IsPass(conditions, separator.AsSpan());
        public bool GetRedDotState(RedDotId id) => RedDotManager.Instance.GetRedDotState(id);
        public bool IsCanShowGuide(int stepId) => NewbieGuideManager.Instance.IsCanShowGuide(stepId);
        public void GuideStepComplete(int stepId) => NewbieGuideManager.Instance.GuideStepComplete(stepId);
        public void GuideStepBack(int stepId) => NewbieGuideManager.Instance.GuideStepBack(stepId);

        // The guide's hand is up in the world while the guide runs; the guide itself opens only its lesson pictures.
        public void EnterSceneGuide()
        {
            // Once the newbie guide is complete the hand form stays closed, but the guide manager
            // is still told that the scene was entered.
            if (!Data.User.isNewbieGuideComplete) UIManager.ShowUI(UIDefine.MainWorld_GuideHandForm);
            NewbieGuideManager.Instance.EnterSceneGuide();
        }
    }

    private sealed class UiProgression : IUiProgression
    {
        public bool IsFunctionOpen(FunctionEnum function) => SystemFunctionManager.Instance.IsOpen(function);
        public bool IsConditionPass(string conditions, string separator) => ConditionManager.Instance.IsPass(conditions, separator.AsSpan());
        public bool IsCanShowGuide(int stepId) => NewbieGuideManager.Instance.IsCanShowGuide(stepId);
        public void GuideStepComplete(int stepId) => NewbieGuideManager.Instance.GuideStepComplete(stepId);
        public int CurrentGuideStep() => NewbieGuideManager.Instance.currentStepId;
    }

    private sealed class UiWorldView : IUiWorldView
    {
        public bool IsWorldShown() => SceneModule?.ActiveScene is SceneLogic_MainWorld;

        /// <summary>
        /// Turns a map cell into a screen point through the tilemap and the main camera, dropping
        /// the depth. The casts cut towards zero, so (3.7, 5.2) means cell (3, 5). Null means there
        /// is no point to show: no tilemap, no camera, or another scene is active.
        /// </summary>
        public Vector2? GuideCellOnScreen(Vector2 cell)
        {
            var tilemap = mainWorldMapItemManager?.CurTilemap;
            var camera = Camera.Main;
            if (tilemap == null || camera == null || SceneModule?.ActiveScene is not SceneLogic_MainWorld) return null;
            var world = MapItemTool.GetMapItemWorldPosition(tilemap, new Vector3Int((int)cell.X, (int)cell.Y, 0));
            var screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }

        public Vector2? GuideItemCell(int itemId, Vector2 near, Vector2 awayFrom)
        {
            var found = mainWorldMapItemManager?.GetNearestShownMapItemCell(itemId, new Vector3Int((int)near.X, (int)near.Y, 0), new Vector3Int((int)awayFrom.X, (int)awayFrom.Y, 0));
            // Null covers both a missing map manager and no matching item, so callers cannot tell
            // the two apart.
            return found is { } cell ? new Vector2(cell.X, cell.Y) : null;
        }

        /// <summary>
        /// Without a map manager the event is dropped silently, not kept for later.
        /// </summary>
        public void PostWorldEvent(float[] data) => mainWorldMapItemManager?.AddBufferedEvent(data);
    }

    private sealed class StageGuide : IStageGuide
    {
        public void EnterSceneGuide() => NewbieGuideManager.Instance.EnterSceneGuide();
        public int CurrentGuideStep() => NewbieGuideManager.Instance.currentStepId;
        public void GuideStepComplete(int stepId) => NewbieGuideManager.Instance.GuideStepComplete(stepId);
    }
}
