/// <summary>
/// The bundle configuration as read at start-up and the lookups built from it. Created empty by
/// <see cref="InitData"/>; absent in the mode without bundles.
/// </summary>
public static class AssetBundleData
{
    public static AssetBundleConfig? abConfig { get => GameContext.Current.BundleConfig; set => GameContext.Current.BundleConfig = value; }
    public static Dictionary<string, string>? m_ABPathDic { get => GameContext.Current.BundlePathOfAsset; set => GameContext.Current.BundlePathOfAsset = value; }
    public static Dictionary<string, string>? m_BundleFullPathDic { get => GameContext.Current.BundleFullPaths; set => GameContext.Current.BundleFullPaths = value; }

    public static void InitData()
    {
        abConfig = new AssetBundleConfig();
        m_ABPathDic = new Dictionary<string, string>();
        m_BundleFullPathDic = new Dictionary<string, string>();
    }

    public static string GetBundleName(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName) || m_ABPathDic == null) return string.Empty;
        return m_ABPathDic.TryGetValue(assetName, out var bundle) ? bundle : string.Empty;
    }

    /// <summary>
    /// The configuration file that start-up reads: the player's override, else the development
    /// build folder's, else the streaming-data copy. Both of the first two are override files and
    /// count only when those are allowed: a stray folder below the working folder would otherwise
    /// replace the shipped configuration.
    /// </summary>
    public static string ConfigCandidatePath()
    {
        if (PersistentPath.UseOverrideFiles)
        {
            var persistent = Tool_Path.CombinePath(PersistentPath.File, FileName.BundleConfigXml);
            if (Tool_File.Exists(persistent)) return persistent;
            var develop = Tool_Path.CombinePath(BundlePath.FileOutpath, FileName.BundleConfigXml);
            if (Tool_File.Exists(develop)) return develop;
        }
        return Tool_Path.CombinePath(StreamPath.File, FileName.BundleConfigXml);
    }
}
