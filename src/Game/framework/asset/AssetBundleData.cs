public static class AssetBundleData
{
    public static AssetBundleConfig? abConfig;
    public static Dictionary<string, string>? m_ABPathDic;
    public static Dictionary<string, string>? m_BundleFullPathDic;

    public static void InitData()
    {
        abConfig = new AssetBundleConfig();
        m_ABPathDic = new Dictionary<string, string>();
        m_BundleFullPathDic = new Dictionary<string, string>();
    }
}
