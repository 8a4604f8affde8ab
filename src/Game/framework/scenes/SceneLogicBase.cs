using Engine;

/// <summary>
/// Base of every scene's logic component. It registers with the scene manager when it is created,
/// makes the scene's "UIRoot" and "EffectRoot" before its first frame, and forwards the two ticks.
/// A failing creation, start or destroy hook is logged and does not stop the scene; one that fails
/// while the world is being set up ends start-up (see <see cref="ScenesManager.OnSceneLogicFailed"/>).
/// </summary>
public class SceneLogicBase : Behaviour, ISceneLogic
{
    protected GameObject? UIRoot;
    protected GameObject? EffectRoot;

    public override void Awake() => Guard("OnSceneInit", OnSceneInit);
    public override void Start() => Guard("OnSceneStart", OnSceneStart);
    public override void OnDestroy() => Guard("OnSceneDestroy", OnSceneDestroy, settingUp: false);

    // A hook that sets the scene up and fails is also told to the scenes manager: the world
    // would otherwise never finish loading.
    private void Guard(string hook, Action action, bool settingUp = true)
    {
        try { action(); }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{hook}: {e}");
            if (settingUp) GameManager.SceneModule?.OnSceneLogicFailed($"{GetType().Name}.{hook}", e);
        }
    }

    protected virtual void OnSceneInit() => GameManager.SceneModule?.SetActiveScene(this);

    protected virtual void OnSceneStart()
    {
        UIRoot = new GameObject("UIRoot");
        EffectRoot = new GameObject("EffectRoot");
        ScenesManager.Forms.InitOnSceneLogicStart();
        GameManager.CameraModule?.SetMainCamera(Camera.Main);
    }

    public virtual GameObject? GetUIRoot() => UIRoot;
    public virtual GameObject? GetEffectRoot() => EffectRoot;
    public virtual GameObject GetGameObject() => GameObject;
    protected virtual void OnSceneTick(TimeInfo info) { }
    protected virtual void OnSceneLogicTick(TimeInfo info) { }
    protected virtual void OnSceneBeforeDestroy() { }
    protected virtual void OnSceneDestroy() { }
    public virtual void OnSceneInactive() { }
    public virtual void OnSceneResetActive() { }
    public virtual void SceneLogicStart() { }
    public virtual void LoadSceneObjectAsync(Action callBack) { }
    public virtual void Tick(TimeInfo info) => OnSceneTick(info);
    public virtual void LogicTick(TimeInfo info) => OnSceneLogicTick(info);
}
