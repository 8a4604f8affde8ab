using Engine;

/// <summary>Chooses between loading from bundles and the development mode without bundles.</summary>
public class SettingManager : BaseManager
{
    /// <summary>Bundles unless the player preference "isPrefab" holds something other than 0.</summary>
    public Define_Common.LAssetLoad_T isUseBundle
        => PlayerPrefs.GetInt("isPrefab") == 0 ? Define_Common.LAssetLoad_T.Bundle : Define_Common.LAssetLoad_T.Develop;
}
