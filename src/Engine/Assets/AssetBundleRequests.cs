namespace Engine;

/// <summary>An asynchronous load of a bundle file. Reading <see cref="AssetBundle"/> before it is done finishes it at once.</summary>
public sealed class AssetBundleCreateRequest : AssetOperation
{
    private AssetBundle? _bundle;

    internal AssetBundleCreateRequest(string path)
    {
        FilePath = path;
        AssetRequests.Enqueue(this);
    }

    public string FilePath { get; }

    /// <summary>The loaded bundle, or null when the file could not be loaded.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            CompleteNow();
            return _bundle;
        }
    }

    protected override void Execute() => _bundle = AssetBundle.LoadFromFile(FilePath);
}

/// <summary>An asynchronous load of one asset from a bundle. Reading <see cref="Asset"/> before it is done finishes it at once.</summary>
public sealed class AssetBundleRequest : AssetOperation
{
    private readonly AssetBundle _bundle;
    private EngineObject? _asset;

    internal AssetBundleRequest(AssetBundle bundle, string assetPath, Type type)
    {
        _bundle = bundle;
        AssetPath = assetPath;
        AssetType = type;
        AssetRequests.Enqueue(this);
    }

    public string AssetPath { get; }
    public Type AssetType { get; }

    /// <summary>The asset, or null when the bundle does not hold it as that kind.</summary>
    public EngineObject? Asset
    {
        get
        {
            CompleteNow();
            return _asset;
        }
    }

    protected override void Execute() => _asset = _bundle.LoadAsset(AssetPath, AssetType);
}
