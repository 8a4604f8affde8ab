using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>The grey state the headless renderer sees per textured draw, and how often it changes.</summary>
public sealed class GreyDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);
    private readonly Texture2D _tex = new(2, 2);

    public GreyDrawingTests()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    private NullRenderer Frame()
    {
        _host.Step();
        return Assert.IsType<NullRenderer>(_host.Renderer);
    }

    private SpriteRenderer Sprite(int order, Material? material)
    {
        var r = new GameObject("s" + order).AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Sprite.Create(_tex);
        r.SortingOrder = order;
        if (material != null) r.Material = material;
        return r;
    }

    // Orders 0..5, the grey ones given by the pattern; the state changes only between neighbours that differ.
    [Theory]
    [InlineData("......", 0, 0)]
    [InlineData("..GG..", 2, 2)]
    [InlineData("GGGGGG", 6, 1)]
    [InlineData("G.G.G.", 3, 6)]
    public void Grey_sprites_reach_the_renderer_grey_and_the_shader_switches_only_where_the_state_changes(string pattern, int greyDraws, int switches)
    {
        var grey = new Material(Material.DefaultShader, "shared grey");
        grey.SetInt(Material.GreyProperty, 1);
        for (int i = 0; i < pattern.Length; i++) Sprite(i, pattern[i] == 'G' ? grey : null);
        var r = Frame();
        Assert.Equal(pattern.Length, r.DrawCalls - 1);   // the camera's background is the other call
        Assert.Equal(greyDraws, r.GreyDrawCalls);
        Assert.Equal(switches, r.ShaderSwitches);
        Assert.False(r.Grey, "the grey state outlives the camera's pass");
    }

    [Fact]
    public void Turning_a_material_s_grey_off_draws_its_sprites_plain_on_the_next_frame()
    {
        var grey = new Material(Material.DefaultShader);
        grey.SetInt(Material.GreyProperty, 1);
        Sprite(0, grey);
        Sprite(1, grey);
        Assert.Equal(2, Frame().GreyDrawCalls);
        grey.SetInt(Material.GreyProperty, 0);
        Assert.Equal(0, Frame().GreyDrawCalls);
    }

    [Fact]
    public void A_grey_ui_image_beside_a_plain_one_draws_grey_alone_and_leaves_grey_off()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        foreach (var (name, material) in new[] { ("plain", (Material?)null), ("grey", Material.Grey), ("after", null) })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(canvas.Transform, false);
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(20, 20);
            var image = go.AddComponent<Image>();
            image.Sprite = Engine.Sprite.Create(_tex);
            image.Material = material;
        }
        var r = Frame();
        Assert.Equal(1, r.GreyDrawCalls);
        Assert.Equal(2, r.ShaderSwitches);
        Assert.False(r.Grey);
    }
}
