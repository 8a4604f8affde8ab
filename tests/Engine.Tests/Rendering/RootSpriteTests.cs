using System.Globalization;
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>
/// A sprite at the root, neither turned nor scaled, is drawn from its position alone, without its world
/// matrix. It must land on the very numbers the matrix gives: each case draws it beside a twin scaled
/// in depth only, which changes nothing on screen but is drawn through the full matrix.
/// </summary>
public sealed class RootSpriteTests
{
    public static TheoryData<string, Vector3, Vector3> Places => new()
    {
        { "at the middle", new Vector3(0, 0, 0), new Vector3(0, 0, -10) },
        { "at awkward fractions", new Vector3(0.1f, -0.3f, 0), new Vector3(0.7f, -0.2f, -10) },
        { "tiny and thirds, in front of the plane", new Vector3(1e-7f, 3.3333333f, 0.5f), new Vector3(-0.1f, 0.05f, -10) },
        { "far from the origin, camera following", new Vector3(12345.678f, -9876.54f, 0), new Vector3(12345.1f, -9876.2f, -10) },
        { "half over the right edge", new Vector3(10.45f, 0, 0), new Vector3(0, 0, -10) },
        { "just past the right edge", new Vector3(10.55f, 0, 0), new Vector3(0, 0, -10) },
        { "just past the top edge", new Vector3(0, 5.55f, 0), new Vector3(0, 0, -10) },
        { "beyond the far plane", new Vector3(0, 0, 995), new Vector3(0, 0, -10) },
        { "behind the camera", new Vector3(0, 0, -1200), new Vector3(0, 0, -10) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_root_sprite_draws_where_its_matrix_puts_it(string place, Vector3 position, Vector3 camera)
    {
        _ = place;
        var plain = Drawn(position, camera, new Vector3(1, 1, 1));
        Assert.Equal(Drawn(position, camera, new Vector3(1, 1, 2)), plain);
        // Side by side in one frame, the twin drawn after the plain one.
        var both = Drawn(position, camera, null);
        Assert.Equal(plain.Count * 2, both.Count);
        for (int i = 0; i < plain.Count; i++) Assert.Equal([plain[i], plain[i]], both.Skip(2 * i).Take(2));
    }

    [Fact]
    public void A_root_sprite_turned_scaled_or_parented_after_drawing_leaves_its_position_behind()
    {
        using var host = HeadlessHost.Start(200, 100, Layers.Game);
        var rec = new QuadRecorder();
        Runtime.Renderer = rec;
        NewCamera(new Vector3(0, 0, -10));
        var sprite = Sprite(new Vector3(1, 0, 0));
        string Corners()
        {
            rec.Quads.Clear();
            host.Step();
            return string.Join(' ', rec.Quads.Single().Corners.Select(c => Exact(c.X) + "," + Exact(c.Y)));
        }
        Corners();
        sprite.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal("100,45 100,55 120,55 120,45", Corners());
        // Mirrored: the corners keep the turn the backend wants.
        sprite.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal("115,45 105,45 105,55 115,55", Corners());
        sprite.Transform.LocalScale = Vector3.One;
        sprite.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        Assert.Equal("115,55 115,45 105,45 105,55", Corners());
        sprite.Transform.LocalEulerAngles = Vector3.Zero;
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(-3, 2, 0);
        sprite.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal("75,25 75,35 85,35 85,25", Corners());
        sprite.Transform.SetParent(null, worldPositionStays: true);
        parent.Transform.Position = Vector3.Zero;
        Assert.Equal("75,25 75,35 85,35 85,25", Corners());
    }

    // What is drawn of one sprite (or, with no scale given, of the plain one and its twin) as exact numbers.
    private static List<string> Drawn(Vector3 position, Vector3 camera, Vector3? scale)
    {
        using var host = HeadlessHost.Start(200, 100, Layers.Game);
        var rec = new QuadRecorder();
        Runtime.Renderer = rec;
        NewCamera(camera);
        if (scale is { } s) Sprite(position).Transform.LocalScale = s;
        else
        {
            Sprite(position);
            Sprite(position).Transform.LocalScale = new Vector3(1, 1, 2);
        }
        host.Step();
        return rec.Quads.Select(q => string.Join(' ', q.Corners.Concat(q.Uvs).Select(c => Exact(c.X) + "," + Exact(c.Y)))).ToList();
    }

    private static void NewCamera(Vector3 at)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = at;
    }

    // A 10-pixel sprite at 10 pixels a unit: one unit wide, ten pixels on this screen.
    private static SpriteRenderer Sprite(Vector3 at)
    {
        var atlas = new Texture2D(10, 10) { Name = "atlas" };
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(atlas, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10, default, "cell");
        r.Transform.Position = at;
        return r;
    }

    private static string Exact(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
