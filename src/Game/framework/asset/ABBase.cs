/// <summary>One entry of the bundle configuration: an asset path and the bundle that holds it.</summary>
public class ABBase
{
    public string AssetName { get; set; } = string.Empty;

    public string BundleName { get; set; } = string.Empty;
}
