/// <summary>File names of the asset pipeline.</summary>
public static class FileName
{
    public const string VersionCode = "version_code.json";
    public const string VersionAssetList = "version_asset_list.json";
    public const string BundleConfigXml = "AssetBundleConfig.xml";
}
