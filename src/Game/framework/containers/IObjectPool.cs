/// <summary>A scene object that the object pool can keep, filed under the asset it was made from.</summary>
public interface IObjectPool
{
    string? AssetName { get; set; }

    void SetAssetName(string? assetName);
}
