/*
 * Checks that the bundle configuration survives a write and a read, and how the reader treats odd
 * or unusable XML. Each test works in its own temporary folder, made in the constructor and
 * removed in Dispose.
 */
using Engine;

namespace Game.Tests.Assets;

public sealed class BundleConfigFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-bundle-config-file-" + Guid.NewGuid().ToString("N"));

    public BundleConfigFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Write(string xml)
    {
        var path = Path.Combine(_dir, FileName.BundleConfigXml);
        File.WriteAllText(path, xml);
        return path;
    }

    [Fact]
    public void A_written_configuration_reads_back_entry_for_entry_in_order()
    {
        // The ampersand and angle brackets only survive if the writer escapes them, and the keys
        // are not in alphabetical order, so sorting would show up in the comparison.
        var map = new Dictionary<string, string> { ["UI/Shop"] = "ui_shop.b", ["Art/Food/soup"] = "art_food.b", ["UI/Bag & Co"] = "ui <bag>.b" };

        Tool_File.WriteABXmlData(_dir, map);
        var config = Tool_File.ReadABXmlData(Path.Combine(_dir, FileName.BundleConfigXml));

        Assert.NotNull(config);
        Assert.Equal(map.Select(kv => (kv.Key, kv.Value)), config.ABList.Select(e => (e.AssetName, e.BundleName)));
    }

    [Fact]
    public void Entries_are_read_from_the_root_only_and_missing_names_read_as_empty()
    {
        // The entry inside Other must be skipped, and the one without AssetName must give an empty
        // string, not null.
        var config = Tool_File.ReadABXmlData(Write("""
            <?xml version="1.0" encoding="utf-8"?>
            <AssetBundleConfig>
              <!-- built by hand -->
              <ABList AssetName="UI/Shop" BundleName="ui_shop.b" />
              <Other><ABList AssetName="nested" BundleName="no.b" /></Other>
              <ABList BundleName="nameless.b"></ABList>
            </AssetBundleConfig>
            """));

        Assert.NotNull(config);
        Assert.Equal([("UI/Shop", "ui_shop.b"), ("", "nameless.b")], config.ABList.Select(e => (e.AssetName, e.BundleName)));
    }

    /// <summary>
    /// The cases are a wrong root name, the right name in another namespace, a document cut short,
    /// one with a DTD, and plain text. Each must give null and a logged error rather than an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("<Config><ABList AssetName=\"a\" BundleName=\"b\" /></Config>")]
    [InlineData("<AssetBundleConfig xmlns=\"urn:other\" />")]
    [InlineData("<AssetBundleConfig><ABList AssetName=\"a\"")]
    [InlineData("<!DOCTYPE AssetBundleConfig [<!ENTITY x \"y\">]><AssetBundleConfig />")]
    [InlineData("not xml at all")]
    public void A_document_that_is_not_a_bundle_configuration_reads_as_none_with_an_error(string xml)
    {
        using var log = Log.Capture();

        var config = Tool_File.ReadABXmlData(Write(xml));

        Assert.Null(config);
        Assert.Contains(log.Errors, e => e.Contains("cannot be read"));
    }
}
