/// <summary>The bundle configuration "AssetBundleConfig.xml": its ABList elements in file order.</summary>
public class AssetBundleConfig
{
    public List<ABBase> ABList { get; set; } = new();
}
