/// <summary>
/// Groups the enums for asset loading, scene loading and time display; member numbers are written
/// out, so reordering the lines changes no value.
/// </summary>
public static class Define_Common
{
    public enum LAssetLoad_T
    {
        Develop = 0,
        Bundle = 1,
        Update = 2,
    }

    public enum SCENE_LOAD_STATE_T
    {
        SceneLoading = 0,
        SceneLoaded = 1,
        PreLoadBySceneId = 2,
        LoadingNext = 3,
        PreLoadByLogic = 4,
    }

    public enum ETime_UpdateType
    {
        Countdown = 0,
        Tick = 1,
    }

    public enum ETimeFormat
    {
        Simple = 0,
        Custom_1 = 1,
        Second = 2,
    }
}
