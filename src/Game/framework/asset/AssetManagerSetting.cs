namespace Vorn.Framework.Asset;

/// <summary>The settings of the asset framework, read from the built-in JSON resource "VornAssetManagerSetting".</summary>
public class AssetManagerSetting
{
    public bool usebundleLoader { get; set; } = true;
    public bool removeFileExtension { get; set; }
    public ResourceLoaderSetting resourceLoaderSetting { get; set; } = new();
    public AssetBundleLoaderSetting bundleLoaderSetting { get; set; } = new();
}

public class ResourceLoaderSetting
{
    public int MaxLoadingNum { get; set; } = 10;
    public bool AddScenePathPrefix { get; set; }
    public string ScenePathPrefix { get; set; } = "Resources/";
}

public class AssetBundleLoaderSetting
{
    public DefaultBundleCollectorSetting defaultBundleCollectorSetting { get; set; } = new();
}

public class DefaultBundleCollectorSetting
{
    /// <summary>The most bundles unloaded per frame; 0 or below: no limit.</summary>
    public int maxGcNumPerFrame { get; set; } = -1;
}
