using Engine;

namespace Vorn.Framework.Asset;

/// <summary>One waiting callback of an asset load, with its parameter.</summary>
public class AssetLoadCallbackData
{
    private readonly Action<IAssetRef?, object?> _callback;
    private readonly object? _param;

    public AssetLoadCallbackData(Action<IAssetRef?, object?> callback, object? param)
    {
        _callback = callback;
        _param = param;
    }

    // A failing callback must not keep the other requesters of the same asset waiting.
    public void Execute(IAssetRef? assetRef)
    {
        try { _callback(assetRef, _param); }
        catch (Exception e) { Log.Exception(e, $"AssetLoadCallbackData: a load callback of {assetRef?.AssetPath ?? "a missing asset"} failed"); }
    }
}
