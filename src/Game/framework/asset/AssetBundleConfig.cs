public class AssetBundleConfig
{
    public List<ABBase> ABList = new();
}

public class ABBase
{
    public string AssetName = "";
    public string BundleName = "";
}
