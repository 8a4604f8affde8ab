using System.Collections;

public static class Tool_File
{
    public static AssetBundleConfig? ReadABXmlData(string abPath) => null;

    public static IEnumerator ReadABXmlDataFromStreamingAssets(string abPath, Action<AssetBundleConfig?>? cb)
    {
        cb?.Invoke(null);
        yield break;
    }
}
