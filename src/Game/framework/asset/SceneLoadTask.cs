using Engine;

namespace Vorn.Framework.Asset;

/// <summary>The load of one scene out of its bundle: the bundle first, then the scene itself, with progress reports.</summary>
public class SceneLoadTask
{
    public enum LoadStep
    {
        WaitingBundle = 0,
        LoadingScene = 1,
        Finish = 2,
    }

    private readonly List<Action<bool, float, object?>> _callback = new();
    private readonly List<object?> _param = new();
    private LoadStep _step = LoadStep.WaitingBundle;
    private readonly AssetBundleLoadTask? _bundleLoadTask;
    private readonly string _sceneName;
    private AssetOperation? _loadOperation;
    private readonly bool _additive;

    public SceneLoadTask(string sceneName, int loadMode, object? param, AssetBundleLoadTask? bundleLoadTask, Action<bool, float, object?> callback)
    {
        _sceneName = sceneName;
        _additive = loadMode == 1;
        _bundleLoadTask = bundleLoadTask;
        AddCallback(callback, param);
    }

    public string SceneName => _sceneName;

    /// <summary>A second request for the same scene while it loads joins this one and hears the same reports.</summary>
    public void AddCallback(Action<bool, float, object?> callback, object? param)
    {
        _callback.Add(callback);
        _param.Add(param);
    }

    public void UpdateLoadProgress()
    {
        if (_step == LoadStep.WaitingBundle)
        {
            // Without a task the bundle was already loaded for another use.
            Report(false, (_bundleLoadTask?.LoadProgress() ?? 1f) * 0.5f);
            if (_bundleLoadTask == null || _bundleLoadTask.IsDone())
            {
                // Without its bundle the scene would come from wherever else a scene of that name lies, or not at all.
                if (_bundleLoadTask?.IsFailed == true)
                {
                    Log.Error("SceneLoadTask " + _sceneName + ": not loaded, its bundle \"" + _bundleLoadTask.BundleName + "\" did not load");
                    _step = LoadStep.Finish;
                    return;
                }
                _step = LoadStep.LoadingScene;
                _loadOperation = SceneLoading.Loader.LoadSceneAsync(_sceneName, _additive);
            }
        }
        else if (_step == LoadStep.LoadingScene)
        {
            if (_loadOperation == null || _loadOperation.IsDone) _step = LoadStep.Finish;
            else Report(false, 0.5f + _loadOperation.Progress * 0.5f);
        }
    }

    public bool IsDone() => _step == LoadStep.Finish;

    public void ExecuteCallBack() => Report(true, 1f);

    private void Report(bool done, float progress)
    {
        for (int i = 0; i < _callback.Count; i++)
        {
            try { _callback[i](done, progress, _param[i]); }
            catch (Exception e) { Log.Exception(e, $"SceneLoadTask: a load callback of scene {_sceneName} failed"); }
        }
    }
}
