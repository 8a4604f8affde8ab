using System.Xml.Serialization;

/// <summary>One entry of the bundle configuration: an asset path and the bundle that holds it.</summary>
public class ABBase
{
    [XmlAttribute("AssetName")]
    public string AssetName { get; set; } = string.Empty;

    [XmlAttribute("BundleName")]
    public string BundleName { get; set; } = string.Empty;
}
