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

    // Orders 0..5 of one texture, the grey ones given by the pattern: neighbours in one state go in one
    // call, and the state changes only between neighbours that differ.
    [Theory]
    [InlineData("......", 1, 0, 0)]
    [InlineData("..GG..", 3, 1, 2)]
    [InlineData("GGGGGG", 1, 1, 1)]
    [InlineData("G.G.G.", 6, 3, 6)]
    public void Grey_sprites_reach_the_renderer_grey_and_the_shader_switches_only_where_the_state_changes(string pattern, int calls, int greyCalls, int switches)
    {
        var grey = new Material(Material.DefaultShader, "shared grey");
        grey.SetInt(Material.GreyProperty, 1);
        for (int i = 0; i < pattern.Length; i++) Sprite(i, pattern[i] == 'G' ? grey : null);
        var r = Frame();
        Assert.Equal(calls, r.DrawCalls - 1);   // the camera's background is the other call
        Assert.Equal(greyCalls, r.GreyDrawCalls);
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
        var r = Frame();
        Assert.Equal((2, 1), (r.DrawCalls, r.GreyDrawCalls));
        grey.SetInt(Material.GreyProperty, 0);
        r = Frame();
        Assert.Equal((2, 0), (r.DrawCalls, r.GreyDrawCalls));
    }

    // A run breaks where the texture changes, and around a renderer that draws itself.
    [Fact]
    public void Sprites_go_in_one_call_per_run_of_one_texture_in_draw_order()
    {
        var other = new Texture2D(2, 2);
        Sprite(0, null);
        Sprite(1, null);
        Sprite(2, null).Sprite = Engine.Sprite.Create(other);
        Sprite(3, null);
        var fan = new Material(Material.FanShader);
        Sprite(4, fan);
        Sprite(5, null);
        Sprite(6, null);
        var r = Frame();
        // Runs 0-1, 2, 3, the fan's segments (36 at a full turn), 5-6; and the background.
        Assert.Equal(3 + 36 + 1, r.DrawCalls - 1);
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
