using Engine;
using GameServer;
using System.Numerics;
using GameTools.Capsule;

// The seams that the world and the shared forms leave open, pointed at the server modules and
// managers that own them once those exist. This is the only place that wires them.
public partial class GameManager
{
    internal static void ConnectServices()
    {
        MainWorldServices.AddRoleId = id => GameServer.User.ServerUser.Instance.AddRoleId(id);
        MainWorldServices.CustomEvent = (name, values, value) => AnalyticsManager.Instance.CustomEvent(name, values, value);
        MainWorldServices.HandleBufferedEvent = (kind, data) => mainWorldMapItemManager?.MainWorldLogic?.DealBufferedEvent(kind, data);
        MainWorldServices.ShowTips = text => mInstance?.ShowTips(text);
        GameServer.ServerMission.Instance.StageRun = new StageRunLink();
        MainWorldServices.OpenStagePopup = canteenId => UIManager.ShowUI(UIDefine.StageInfo, canteenId);
        MainWorldServices.LoadFont = (path, callback) =>
        {
            if (ResourceModule != null) ResourceModule.LoadBundleAsset(path, callback);
            else MainThread.Post(() => callback(null));
        };
        MainWorldServices.LoadSprite = (path, callback) =>
        {
            if (ResourceModule != null) ResourceModule.LoadBundleAsset(path, callback);
            else MainWorldServices.LoadSpriteFromContent(path, callback);
        };
        MainWorldServices.SavedFlyBoxes = () => ServerFlyBox.Instance.GetAllLocalizeFlyBoxData()
            .Select(b => new MainWorldServices.SavedFlyBox(b.id, b.eventType, b.mapItemTypeId, b.itemList));
        UIServices.StartOnlineGiftClock = () => ServerOnlineAward.Instance.StartGame();
        ServerOnlineAward.Instance.IsOnlineAwardFunctionOpen = () => SystemFunctionManager.Instance.IsOpen(ServerOnlineAward.ONLINE_AWARD_FUNCTION_ID);
        MainWorldServices.DispatchPlayerOperation = (type, id, count) => PlayerOperationDataEvent.Raise((PlayerOperationType)type, id, count);
        MainWorldServices.IsFunctionOpen = id => SystemFunctionManager.Instance.IsOpen(id);
        MainWorldServices.GetRedDotState = id => RedDotManager.Instance.GetRedDotState(id);
        MainWorldServices.IsConditionPass = (text, separator) => ConditionManager.Instance.IsPass(text, separator.AsSpan());
        MainWorldServices.AcquireItem = (id, count) => ServerItemTool.Instance.AcquireItem(id, count);
        MainWorldServices.ExpendItem = (id, count) => ServerItemTool.Instance.ExpendItem(id, count);
        MainWorldServices.LoadingFormProgressValue = UIManager.LoadingFormProgressValue;
        MainWorldServices.LoadingFormValue = UIManager.LoadingFormValue;
        MainWorldServices.ShowMainScreen = () => UIManager.ShowUI(UIDefine.MainWorld_MainForm);
        UIServices.CustomEvent = (name, values, value) => AnalyticsManager.Instance.CustomEvent(name, values, value);
        UIServices.IconPathOf = id => CapsuleTool.Instance.GetCapsuleData(id)?.assetPath;
        MainWorldServices.ShowAwardEffect = ShowAwardFromWorld;
        var worldStarted = MainWorldServices.OnWorldStarted;
        // The award form is loaded and cached before the first award: with no data it closes at once.
        MainWorldServices.OnWorldStarted = () =>
        {
            worldStarted();
            UIManager.ShowUI(UIDefine.AwardEffect);
        };
        UIServices.IsFunctionOpen = function => SystemFunctionManager.Instance.IsOpen(function);
        UIServices.IsConditionPass = (text, separator) => ConditionManager.Instance.IsPass(text, separator.AsSpan());
        ConnectGuide();
        UIServices.IsCanShowGuide = step => MainWorldServices.IsCanShowGuide(step);
        UIServices.GuideStepComplete = step => MainWorldServices.GuideStepComplete(step);
        UIServices.PostWorldEvent = data => mainWorldMapItemManager?.AddBufferedEvent(data);
        StageServices.IsNewbieGuideComplete = () => Data.User.isNewbieGuideComplete;
        StageServices.EnterSceneGuide = () => NewbieGuideManager.Instance.EnterSceneGuide();
        StageServices.CurrentGuideStep = () => NewbieGuideManager.Instance.currentStepId;
        StageServices.GuideStepComplete = step => NewbieGuideManager.Instance.GuideStepComplete(step);
        AdOverlay.Install(AdsManager.Service);
    }

    // The guide is made on first use, after the account has been read, so these go through Instance each time.
    private static void ConnectGuide()
    {
        MainWorldServices.IsCanShowGuide = step => NewbieGuideManager.Instance.IsCanShowGuide(step);
        MainWorldServices.GuideStepComplete = step => NewbieGuideManager.Instance.GuideStepComplete(step);
        MainWorldServices.GuideStepBack = step => NewbieGuideManager.Instance.GuideStepBack(step);
        // The guide's hand is up in the world while the guide runs; the guide itself opens only its lesson pictures.
        MainWorldServices.EnterSceneGuide = () =>
        {
            if (!Data.User.isNewbieGuideComplete) UIManager.ShowUI(UIDefine.MainWorld_GuideHandForm);
            NewbieGuideManager.Instance.EnterSceneGuide();
        };
        UIServices.IsGuideComplete = () => Data.User.isNewbieGuideComplete;
        UIServices.IsWorldShown = () => SceneModule?.ActiveScene is SceneLogic_MainWorld;
        UIServices.CurrentGuideStep = () => NewbieGuideManager.Instance.currentStepId;
        UIServices.GuideCellOnScreen = cell =>
        {
            var tilemap = mainWorldMapItemManager?.CurTilemap;
            var camera = Camera.Main;
            if (tilemap == null || camera == null || SceneModule?.ActiveScene is not SceneLogic_MainWorld) return null;
            var world = MapItemTool.GetMapItemWorldPosition(tilemap, new Vector3Int((int)cell.X, (int)cell.Y, 0));
            var screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        };
        UIServices.GuideItemCell = (id, near, awayFrom) =>
        {
            var found = mainWorldMapItemManager?.GetNearestShownMapItemCell(id, new Vector3Int((int)near.X, (int)near.Y, 0), new Vector3Int((int)awayFrom.X, (int)awayFrom.Y, 0));
            return found is { } cell ? new Vector2(cell.X, cell.Y) : null;
        };
    }

    // An award already granted, flying from a point of the world to its counter.
    private static void ShowAwardFromWorld(int id, int count, Vector3 worldPoint)
    {
        var camera = CameraManager.MainCamera;
        var screen = camera == null ? Vector3.Zero : camera.WorldToScreenPoint(worldPoint);
        var data = new AwardEffectPanelData { isAfterServer = true };
        data.AddAwardEffectData(new AwardEffectData { cfgId = id, awardCount = count, awardScenePostion = new Vector3(screen.X, screen.Y, 0) });
        UIManager.ShowUI(UIDefine.AwardEffect, data);
    }
}
