/*
 * Checks the mapping between content files and asset paths in both directions: Classify turns a
 * file path into an asset path, bundle and kind, and CandidatesFor lists the files an asset path
 * might come from. The lookup back is tested with Contains, as one asset path may have several
 * candidate files.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Assets;

/// <summary>Where a content file goes: its asset path, its bundle, its atlas, and back from a path to the file.</summary>
public sealed class ContentLayoutTests
{
    /// <summary>
    /// The second row shows that folders need not map one to one: art/UIitem is addressed under UI,
    /// its bundle name is lower-cased, and its atlas keeps the original case.
    /// </summary>
    [Theory]
    [InlineData("art/food/carrot.png", "Art/food/carrot", "art_food.b", "food", "Art/food")]
    [InlineData("art/UIitem/UIitem_playerexp.png", "UI/UIitem/UIitem_playerexp", "art_uiitem.b", "UIitem", "UI/UIitem")]
    public void A_picture_goes_to_its_atlas_under_the_path_tables_name_it_by(string file, string asset, string bundle, string atlas, string folder)
    {
        var item = ContentLayout.Classify(file)!;
        Assert.Equal((asset, bundle, AssetKind.Sprite), (item.AssetPath, item.Bundle, item.Kind));
        Assert.Equal(atlas, ContentLayout.AtlasOf(item));
        Assert.Equal(folder, ContentLayout.AtlasAssetFolder(item));
        Assert.Contains(file, ContentLayout.CandidatesFor(asset));
        // The same file must also be found through its atlas path, for example Atlas/food/carrot.
        Assert.Contains(file, ContentLayout.CandidatesFor("Atlas/" + atlas + "/" + Path.GetFileNameWithoutExtension(file)));
    }

    [Fact]
    public void A_form_under_a_ui_path_is_still_a_template()
    {
        var item = ContentLayout.Classify("templates/UI/Forms/TaskForm.json")!;
        Assert.Equal(("UI/Forms/TaskForm", AssetKind.Template), (item.AssetPath, item.Kind));
        Assert.Contains("templates/UI/Forms/TaskForm.json", ContentLayout.CandidatesFor("UI/Forms/TaskForm"));
    }
}
