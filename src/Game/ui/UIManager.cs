using System.Numerics;
using Engine;
using Engine.UI;
using GameTable;

/// <summary>
/// The UI's module manager. Its start step makes the UI cameras and one screen-space canvas per canvas
/// group, then opens the loading form. Forms are opened by id with one parameter object, loaded once
/// from the asset that the UI path table names, kept for the run, parented under their group's canvas
/// and pushed on a stack kept in group order (see UIManager.Stack.cs). It is also the scene flow's
/// loading form and form clean-up (see UIManager.Loading.cs).
/// </summary>
public partial class UIManager : BaseManager, ISceneFlowForms
{
    public static Camera? UICamera { get => UiState.Current.UICamera; set => UiState.Current.UICamera = value; }
    public static Camera? UICamera_3D { get => UiState.Current.UICamera3D; set => UiState.Current.UICamera3D = value; }

    /// <summary>Every form loaded so far, by id; entries are never removed while their object lives.</summary>
    public readonly Dictionary<int, GameObject> UICache = new();
    public readonly Dictionary<int, Canvas> m_CanvasDic = new();

    // Openings asked for while a form's first load is under way, served from the one copy when it arrives.
    private readonly Dictionary<int, List<object?>> m_PendingLoads = new();

    private static readonly (Define_Layer.UICanvasGroup Group, string Name, int SortIndex)[] CanvasLayout =
    {
        (Define_Layer.UICanvasGroup.LoadingGroup, Define_Layer.LoadingGroupName, 11),
        (Define_Layer.UICanvasGroup.BaseGroup, Define_Layer.BaseGroupName, 19),
        (Define_Layer.UICanvasGroup.TipsGroup, Define_Layer.TipsGroupName, 10),
        (Define_Layer.UICanvasGroup.AutoTips, Define_Layer.AutoTipsName, 9),
        (Define_Layer.UICanvasGroup.TouchEffectGroup, Define_Layer.TouchEffectGroup, 0),
        (Define_Layer.UICanvasGroup.UnderBaseGroup, Define_Layer.UnderBaseGroupName, 20),
        (Define_Layer.UICanvasGroup.BaseFullGroup, Define_Layer.BaseFullGroupName, 17),
        (Define_Layer.UICanvasGroup.OnBaseGroup, Define_Layer.OnBaseGroupName, 18),
        (Define_Layer.UICanvasGroup.PopGroup, Define_Layer.PopGroupName, 16),
    };

    public static UIManager? Instance => UiState.Current.UIManager;

    public override void Awake() => UiState.Current.UIManager = this;

    public override void OnDestroy()
    {
        if (UiState.Current.UIManager == this) UiState.Current.UIManager = null;
    }

    public override void StartLogic()
    {
        ScenesManager.Forms = this;
        UICamera = CameraManager.CreateCamera(ECameraType.UI, Transform);
        if (UICamera != null)
        {
            UICamera.Depth = 90;
            UICamera.FarClipPlane = 2200;
        }
        UICamera_3D = CameraManager.CreateCamera(ECameraType.UI_3D, Transform);
        bool wide = Screen.Width > Screen.Height;
        foreach (var (group, name, sortIndex) in CanvasLayout) CreateCanvas(group, name, sortIndex, wide);
        ShowUI(UIDefine.LoadingForm);
    }

    private void CreateCanvas(Define_Layer.UICanvasGroup group, string name, int sortIndex, bool wide)
    {
        var go = new GameObject(string.Format("Canvas_{0}", name)) { Layer = (int)Define_Layer.Layer.UI };
        go.Transform.SetParent(Transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = UICamera;
        canvas.PlaneDistance = (sortIndex + 0.5f) * Define_Layer.m_LayerDistance;
        canvas.SortingOrder = 2200 - (int)canvas.PlaneDistance;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = CommonSetting.DevelopScreenSize;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = wide ? 1 : 0;
        go.AddComponent<GraphicRaycaster>().IgnoreReversedGraphics = false;
        m_CanvasDic[(int)group] = canvas;
    }

    public override void CleanUpOnSceneChange()
    {
    }

    /// <summary>Shows a form by id. Without a UI manager (headless tools and tests) the ask is logged, not lost silently.</summary>
    public static void ShowUI(UIDefine ui, object? param = null)
    {
        if (UiState.Current.UIManager is { } manager) manager.ShowUIById((int)ui, param);
        else Log.Info(param == null ? NoUiManagerTo + ui : NoUiManagerTo + ui + ": " + param);
    }

    /// <summary>How a form asked for without a UI manager is logged: this, the form's id name, and ": " and its parameter if it has one.</summary>
    public const string NoUiManagerTo = "no UI manager to show ";

    private void ShowUIById(int id, object? param)
    {
        if (id <= 0) return;
        var row = TableManager.GetUIPathByID(id);
        if (row == null)
        {
            Log.Error("ShowUI TableUIPath is null : " + id);
            if (IsEssential(id)) StartUpErrorScreen.Show($"The {(UIDefine)id} screen has no row in the UIPath table: the table file is missing or damaged (the log names it).");
            return;
        }
        if (UICache.TryGetValue(id, out var cached))
        {
            if (cached)
            {
                ShowCached(id, cached, param);
                return;
            }
            // A form parented under a scene that has gone was destroyed with it; load it again.
            UICache.Remove(id);
        }
        if (m_PendingLoads.TryGetValue(id, out var waiting))
        {
            waiting.Add(param);
            return;
        }
        m_PendingLoads[id] = new List<object?>();
        UIAssets.Load<GameObject>(row.AssetPath, go => OnLoadUI(go, id, param));
    }

    // Without these the player would wait on a screen that never comes: their failure ends the game
    // on the error screen instead.
    private static bool IsEssential(int id) => (UIDefine)id is UIDefine.LoginForm or UIDefine.LoadingForm or UIDefine.VersionTips or UIDefine.MainWorld_MainForm;

    private void ShowCached(int id, GameObject form, object? param)
    {
        var ui = form.GetComponent<IUIBase>();
        if (ui == null) return;
        Push(id, form);
        form.SetActive(true);
        ui.SetParam(param);
        ui.SetUIActive(true);
        ui.GetPanelGameObject()?.Transform.SetAsLastSibling();
    }

    private void OnLoadUI(GameObject? form, int id, object? param)
    {
        m_PendingLoads.Remove(id, out var waiting);
        if (form == null)
        {
            if (IsEssential(id))
                StartUpErrorScreen.Show($"The {(UIDefine)id} screen could not be loaded from {TableManager.GetUIPathByID(id)?.AssetPath}: its bundle file is missing or damaged (the log names the file).");
            return;
        }
        var ui = Adopt(form, id);
        if (ui == null) return;
        form.SetActive(true);
        ui.SetParam(param);
        ui.SetUIActive(true);
        Push(id, form);
        if (waiting == null) return;
        foreach (var later in waiting) ShowCached(id, form, later);
    }

    /// <summary>Parents a loaded form under its group's canvas and caches it; null when it has no form component.</summary>
    private IUIBase? Adopt(GameObject form, int id)
    {
        var ui = form.GetComponent<IUIBase>();
        var group = ui?.GetUILayer() ?? Define_Layer.UICanvasGroup.InvalidGroup;
        var parent = m_CanvasDic.TryGetValue((int)group, out var canvas)
            ? canvas.Transform
            : GameManager.SceneModule?.ActiveScene?.GetGameObject().Transform;
        form.Transform.SetParent(parent, false);
        if (ui == null) return null;

        if (id == (int)UIDefine.StageConditionInfo_Hard) _ComBottomButtonForm = form;
        if (id == (int)UIDefine.LoadingForm)
        {
            _LoadingForm = form;
            _loadingFormLogic = form.GetComponent<LoadingForm>();
        }
        // Cached before its hooks run, so that a hook opening the form again finds this copy.
        UICache.TryAdd(id, form);
        return ui;
    }

    public static void InitOnSceneLogicStart()
    {
    }

    void ISceneFlowForms.InitOnSceneLogicStart() => InitOnSceneLogicStart();
    void ISceneFlowForms.CloseAllUI() => CloseAllUI();
    void ISceneFlowForms.SetBaseUIGroupActive(bool active) => SetBaseUIGroupActive(active);
    void ISceneFlowForms.ShowLoadingForm(LoadShowType type) => ShowLoadingForm(type);
    void ISceneFlowForms.CloseLoadingForm(LoadShowType type) => CloseLoadingForm(type);
    void ISceneFlowForms.LoadingFormValue(float value) => LoadingFormValue(value);
    float ISceneFlowForms.LoadingFormProgressValue() => LoadingFormProgressValue();
    void ISceneFlowForms.ShowLoginForm() => ShowUI(UIDefine.LoginForm);
    void ISceneFlowForms.ShowTips(string text) => ShowUI(UIDefine.Tips, text);

    /// <summary>The canvas of a group (none for groups without one).</summary>
    public Canvas? GetCanvasOf(Define_Layer.UICanvasGroup group) => m_CanvasDic.GetValueOrDefault((int)group);

    /// <summary>Screen pixels of a UI object's pivot as the UI camera sees it.</summary>
    public static Vector2 ScreenPointOf(Transform t)
    {
        if (UICamera == null) return Vector2.Zero;
        var p = UICamera.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }
}
