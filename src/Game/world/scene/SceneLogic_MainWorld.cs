using System.Numerics;
using Engine;
using GameModule;
using GameServer;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// The logic of the main world scene: binds the scene's tile maps, roots and effects to the map item
/// manager, loads the saved map items (or the presets), turns saved fly boxes into buffered events
/// once the items stand, ticks the items, drains the buffered world events and routes touches.
/// Hooks in call order: <see cref="OnSceneInit"/> when created, <see cref="LoadSceneObjectAsync"/>
/// after the scene loaded, <see cref="SceneLogicStart"/> when the scenes manager finishes the change
/// after the last map item is placed, then the scenes manager's ticks every frame (the logic tick
/// once the start has switched it on), <see cref="OnSceneDestroy"/> at the end.
/// </summary>
public partial class SceneLogic_MainWorld : SceneLogicBase, IMainWorldLink
{
    public Tilemap? m_MainWorldTileMap;
    public Tilemap? m_FoggyTilemap;
    public GameObject? m_TouristObj;
    public Camera? SceneMainCamera;
    [NotCopied] private int lastLevel;
    public VirtualCamera? m_CMMainCamera;
    public Vector3Int m_MiniCellP;
    public Vector3Int m_MaxCellP;
    public GameObject? m_MapItemRoot;
    public GameObject? m_FloatItemRoot;
    public GameObject? m_StaticPoint;
    public Feedback5in2? m_5in2FeedbackEffet;
    public GameObject? m_SearchArrow;
    public ParticleSystem? m_MapAreaSmoke;
    public float m_OrignOrthographicSizeMiniScale = 0.5f;
    public BoxCollider2D? MapCollider;

    [NotCopied] private Transform? m_OrignFollow;
    [NotCopied] private float m_OrignOrthographicSize;
    [NotCopied] private float m_OrignOrthographicSizeScale;
    [NotCopied] private float m_OrignOrthographicSizeMulti;
    [NotCopied] private bool m_Started;

    public Tilemap? MainWorldTileMap => m_MainWorldTileMap;
    public Tilemap? FoggyTilemap => m_FoggyTilemap;
    public GameObject? TouristObj => m_TouristObj;
    public Transform? MapItemRoot => m_MapItemRoot?.Transform;
    public VirtualCamera? CMMainCamera => m_CMMainCamera;
    public Transform? FloatItemRoot => m_FloatItemRoot?.Transform;

    public bool IsStarted => m_Started;

    /// <summary>The camera's follow target and lens as the scene had them, and the zoom scale, for the camera states.</summary>
    public Transform? OrignFollow => m_OrignFollow;
    public float OrignOrthographicSize => m_OrignOrthographicSize;
    public float OrignOrthographicSizeScale => m_OrignOrthographicSizeScale;
    public float OrignOrthographicSizeMulti => m_OrignOrthographicSizeMulti;

    private const string MapAsset = "Maps/MainWorld";

    // The file the map comes from: its bundle's file, else (without bundles) the content map.
    private static string MapFile
        => AssetBundleData.m_ABPathDic?.TryGetValue(MapAsset, out var bundle) == true
            ? $"{MapAsset} in {ResourceManager.GetBundleFullPath(bundle)}"
            : MainWorldContent.PathOf("maps/MainWorld.tmx") ?? MapAsset;

    protected override void OnSceneInit()
    {
        base.OnSceneInit();
        if (m_TouristObj != null && m_TouristObj.TryGetComponent<SpriteRenderer>(out var sprite))
            sprite.Color = sprite.Color.WithAlpha(0);
        Obj_MapItem.PickUpZ = Obj_MapItem.CalculateZ(m_MiniCellP - m_MaxCellP) - 0.001f;
        m_OrignFollow = m_CMMainCamera?.Follow;
        m_OrignOrthographicSize = m_CMMainCamera?.LensOrthographicSize ?? 5;
        m_OrignOrthographicSizeScale = 1;
        m_OrignOrthographicSizeMulti = 3 / (1 - m_OrignOrthographicSizeMiniScale);
        InitCamera();
        TryEnterState(EMainWorldState.E_Tourist);
        GameManager.eventModule?.AddListener(GameDefine_Event.E_EnterStage, OnEnterStageEvent);

        MainWorldLink.Current = this;
        var manager = GameManager.mainWorldMapItemManager;
        if (manager == null) return;
        manager.MainWorldLogic = this;
        manager.CurTilemap = m_MainWorldTileMap;
        manager.AreaTileMap = m_FoggyTilemap;
        manager.FoggyTilemap = m_FoggyTilemap;
        manager.MapItemRoot = m_MapItemRoot?.Transform;
        manager.ScreenStaticPoint = m_StaticPoint?.Transform;
        manager.MaxCellP = m_MaxCellP;
        manager.FeedbackEffet5in2Effect = m_5in2FeedbackEffet;
        manager.SearchArrow = m_SearchArrow;
        // The smoke of an opening area rises over the fog.
        if (m_MapAreaSmoke != null) m_MapAreaSmoke.SortingLayerName = MainWorldFloatItemManager.SortingLayer;
        manager.MapAreaSmokeEffects = m_MapAreaSmoke != null ? [m_MapAreaSmoke] : [];
        manager.ScanArea();

        var floats = GameManager.MainWorldFloatItemManager;
        if (floats != null)
        {
            floats.FloatItemRoot = m_FloatItemRoot;
            floats.CameraFollow = m_TouristObj?.Transform;
            floats.LightSpotPosInfo = MMainWorldCmCameraManager?.GetMainWorldCornerPos() ?? default;
        }
    }

    /// <summary>Places the map items over the next frames; <paramref name="callback"/> runs at once, the start when the last item stands.</summary>
    public override void LoadSceneObjectAsync(Action? callback)
    {
        // A map the reader could not read leaves the world without a single cell: nothing could be
        // placed or played, so the change fails here and start-up ends on its error screen.
        if (m_MainWorldTileMap == null || m_MainWorldTileMap.TileCount == 0)
            throw new InvalidDataException($"the world's map {MapFile} is missing or damaged: its cell layer has no tiles");
        var manager = GameManager.mainWorldMapItemManager;
        if (manager != null)
        {
            manager.OnMapItemsLoaded = OnMapItemsPlaced;
            manager.InitWorldMapItem();
        }
        callback?.Invoke();
    }

    // Saved fly boxes look for the map item they start from, so they wait until the items stand.
    // The scenes manager then closes the loading form and starts this logic.
    private void OnMapItemsPlaced()
    {
        var manager = GameManager.mainWorldMapItemManager;
        if (manager != null) manager.OnMapItemsLoaded = null;
        _CreateFlyBoxByLocalizeData();
        // Areas whose conditions passed while the world was away open or wake now, not at some later unlock.
        manager?.CheckAreaConditions();
        if (GameManager.SceneModule != null) GameManager.SceneModule.DealChangeSceneLogic();
        else SceneLogicStart();
    }

    private void _CreateFlyBoxByLocalizeData()
    {
        var manager = GameManager.mainWorldMapItemManager;
        if (manager == null) return;
        foreach (var box in GameServer.ServerFlyBox.Instance.GetAllLocalizeFlyBoxData())
        {
            var data = new List<float>();
            if (box.eventType == (int)EMainWorldBufferedEventType.E_Pop_FlyBox)
                data.AddRange([0, box.id, box.mapItemTypeId]);
            else
                data.AddRange([box.eventType, box.id]);
            foreach (var id in box.itemList) data.Add(id);
            manager.AddBufferedEvent(data.ToArray());
        }
        HandleBufferedEvent();
    }

    public override void SceneLogicStart()
    {
        m_Started = true;
        UIManager.ShowUI(UIDefine.MainWorld_MainForm);
        // The award form is loaded and cached before the first award: with no data it closes at once.
        UIManager.ShowUI(UIDefine.AwardEffect);
        MainWorldServices.Progression.EnterSceneGuide();
        GameManager.MainWorldFloatItemManager?.SetTickLogicActive(true);
        GameManager.SceneModule?.SetTickLogicActive(true);
        RegistGesture();
        // The world is up once the player sees it: its first picture is drawn.
        Application.ReportMilestoneWhenShown(Define_Milestone.World);
    }

    protected override void OnSceneTick(TimeInfo timeInfo)
    {
        UpdateBarPadding();
        UpdateMainWorldState(timeInfo.ElapseSecond);
        if (CurentMainWorldState is not (EMainWorldState.E_EnterStage or EMainWorldState.E_ExitStage)) HandleBufferedEvent();
    }

    protected override void OnSceneLogicTick(TimeInfo timeInfo)
    {
        var manager = GameManager.mainWorldMapItemManager;
        if (manager == null) return;
        manager.TickItems(timeInfo);
        manager.RolePartialLogicUpdate(timeInfo);
        GameManager.MainWorldFloatItemManager?.TickForLightSpot(timeInfo);
    }

    /// <summary>
    /// A stage scene is loaded over the world: the world's camera and logic object go dark, so the
    /// canteen's camera is the one that draws and that touches are traced through, and the world stops
    /// hearing touches.
    /// </summary>
    public override void OnSceneInactive()
    {
        lastLevel = Data.User.Level;
        if (SceneMainCamera != null) SceneMainCamera.GameObject.SetActive(false);
        GameObject.SetActive(false);
        UnregistGesture();
    }

    /// <summary>The stage scene over the world has closed: zoom back out when the world had zoomed in for it.</summary>
    public override void OnSceneResetActive()
    {
        var sceneClass = GameTable.TableManager.GetSceneClassByID(1);
        if (sceneClass != null) GameManager.AudioModule?.PlayAudio(sceneClass.BGMusic, Define_Audio.EAudioType.BGM);
        var level = Data.User.Level;
        if (lastLevel != 0 && lastLevel != level) UIManager.ShowUI(UIDefine.LevelUp, new float[] { lastLevel, level });
        UIManager.ShowUI(UIDefine.MainWorld_MainForm);
        if (SceneMainCamera != null) SceneMainCamera.GameObject.SetActive(true);
        GameObject.SetActive(true);
        RegistGesture();
        // The steps after the stage tutorial point at the world: they are entered again once it is back.
        MainWorldServices.Progression.EnterSceneGuide();
        if (CurentMainWorldState == EMainWorldState.E_EnterStage) TryEnterState(EMainWorldState.E_ExitStage, null);
    }

    /// <summary>Events of the stores reach the world's buffer and are handled with the others.</summary>
    public void AddBufferedEvent(float[] eventData) => GameManager.mainWorldMapItemManager?.AddBufferedEvent(eventData);

    public void OpenArea(int areaId) => GameManager.mainWorldMapItemManager?.OpenArea(areaId);

    public void HandleBufferedEvent()
    {
        var manager = GameManager.mainWorldMapItemManager;
        if (manager == null) return;
        while (manager.HaveMainWorldEventBuffer())
        {
            var data = manager.PopEventData();
            if (data == null || data.Length == 0) continue;
            manager.MainWorldLogic?.DealBufferedEvent((EMainWorldBufferedEventType)(int)data[0], data);
        }
    }

    protected override void OnSceneDestroy()
    {
        if (ReferenceEquals(MainWorldLink.Current, this)) MainWorldLink.Current = null;
        GameManager.eventModule?.RemoveListener(GameDefine_Event.E_EnterStage, OnEnterStageEvent);
        KillZoomTween();
        GameManager.MainWorldFloatItemManager?.UnbindScene();
        GameManager.SceneModule?.SetTickLogicActive(false);
        UnregistGesture();
        if (GameManager.mainWorldMapItemManager?.MainWorldLogic == this) GameManager.mainWorldMapItemManager.UnbindScene();
    }
}
