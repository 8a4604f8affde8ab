/*
 * Exercises Tool_HeroMat on sprite parts and UI items built inside a headless engine host. Part
 * builds a parent with numbered sprite children; a test greys or marks them, reads their
 * materials, then undoes the change and reads again. xUnit makes a new instance for each test, so
 * a host starts before the test and Dispose ends it.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.Util;

public sealed class ToolHeroMatTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The renderers come back in child order, so index 2 is the third picture, the one the face
    /// calls act on. The parent itself carries no renderer.
    /// </summary>
    private static GameObject Part(int pieces, out SpriteRenderer[] renderers)
    {
        var part = new GameObject("Hero");
        renderers = new SpriteRenderer[pieces];
        for (var i = 0; i < pieces; i++)
        {
            var piece = new GameObject("Piece" + i);
            piece.Transform.SetParent(part.Transform, false);
            renderers[i] = piece.AddComponent<SpriteRenderer>();
        }
        return part;
    }

    [Fact]
    public void A_grey_part_draws_grey_on_its_own_materials_and_turns_back_without_touching_others()
    {
        var part = Part(3, out var pieces);
        var bystander = new GameObject("Other").AddComponent<SpriteRenderer>();

        Tool_HeroMat.PartGray(part);
        Assert.All(pieces, p => Assert.True(p.Material.IsGrey));
        // These two stay plain only if greying writes to materials the part's renderers hold for
        // themselves; a write to a shared material would show up here.
        Assert.False(bystander.Material.IsGrey);
        Assert.False(Material.Default.IsGrey);

        Tool_HeroMat.SetMaterialEnemy(part, 1);
        Assert.All(pieces, p => Assert.Equal(1, p.Material.GetFloat("_Enemy")));
        // One call undoes both changes: the grey state and the _Enemy value go back together.
        Tool_HeroMat.PartNormal(part);
        Assert.All(pieces, p => Assert.False(p.Material.IsGrey));
        Assert.All(pieces, p => Assert.Equal(0, p.Material.GetFloat("_Enemy")));
    }

    [Fact]
    public void The_face_is_the_third_picture_and_a_part_with_fewer_has_none()
    {
        var part = Part(3, out var pieces);
        Tool_HeroMat.FaceGray(part);
        Assert.Equal(new[] { false, false, true }, pieces.Select(p => p.Material.IsGrey));
        Tool_HeroMat.FaceEnemy(part, true);
        Assert.Equal(1, pieces[2].Material.GetFloat("_Enemy"));
        Tool_HeroMat.FaceNormal(part);
        Assert.False(pieces[2].Material.IsGrey);

        // Two pictures leave no index 2, so the call has to pass without throwing and without
        // greying another picture instead.
        var small = Part(2, out var two);
        Tool_HeroMat.FaceGray(small);
        Assert.All(two, p => Assert.False(p.Material.IsGrey));
    }

    [Fact]
    public void A_ui_item_greys_every_image_below_it_with_the_shared_grey_material_and_clears_them_again()
    {
        var root = new GameObject("Item");
        var own = root.AddComponent<Image>();
        var child = new GameObject("Icon");
        child.Transform.SetParent(root.Transform, false);
        // The icon is switched off, so the test also proves that inactive children are reached.
        child.SetActive(false);
        var inner = child.AddComponent<Image>();

        Tool_HeroMat.GrayUIItem(root, true);
        Assert.Same(Tool_HeroMat.GetGrayMat(), own.Material);
        Assert.Same(Tool_HeroMat.GetGrayMat(), inner.Material);
        Assert.True(Tool_HeroMat.GetGrayMat().IsGrey);

        Tool_HeroMat.GrayUIItem(root, false);
        Assert.Null(own.Material);
        Assert.Null(inner.Material);
    }
}
