using Engine;

/// <summary>The per-scene logic object that the scene manager ticks and calls at the scene's turning points.</summary>
public interface ISceneLogic
{
    void Tick(TimeInfo info);
    void LogicTick(TimeInfo info);
    void SceneLogicStart();
    void LoadSceneObjectAsync(Action callBack);
    GameObject? GetUIRoot();
    GameObject GetGameObject();
    GameObject? GetEffectRoot();
    void OnSceneInactive();
    void OnSceneResetActive();
}
