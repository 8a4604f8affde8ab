using System.Xml.Serialization;

/// <summary>The bundle configuration "AssetBundleConfig.xml": its ABList elements in file order.</summary>
[XmlRoot("AssetBundleConfig")]
public class AssetBundleConfig
{
    [XmlElement("ABList")]
    public List<ABBase> ABList { get; set; } = new();
}
