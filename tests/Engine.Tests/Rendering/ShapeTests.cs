/*
 * Draws single renderers without a window and checks the quads that reach the backend against
 * numbers worked out by hand or by the full matrix product. The constructor puts a QuadRecorder in
 * the backend's place and adds the camera; xUnit makes a new instance for each case, so no case
 * sees another's objects. A drawing test sets up its renderer, calls Draw and reads the recorder.
 * Only the particle tests step the host, since they need time to pass.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>What the renderers hand to the backend: corners in screen pixels and texture coordinates.</summary>
public sealed class ShapeTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);
    private readonly QuadRecorder _rec = new();

    public ShapeTests()
    {
        Runtime.Renderer = _rec;
        // 100 px high, size 5: 10 px per unit, world origin at the screen centre (100, 50).
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Cleared first, so that Quads holds this one render and nothing left by an earlier call. A
    /// test that needs time to pass steps the host itself before it calls this.
    /// </summary>
    private void Draw() { _rec.Quads.Clear(); Runtime.Render(); }

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{expected} != {actual}");

    [Fact]
    public void A_sprite_sits_on_its_pivot_and_flips_mirror_its_picture()
    {
        var tex = new Texture2D(20, 10);
        // Twenty by ten pixels at ten to the unit make 2 by 1 units, and the pivot (0, 0) is the
        // bottom left. Placed at (1, 1) it spans x 1..3 and y 1..2; a world point is at pixel (100
        // + 10x, 50 - 10y), so (1, 2) lands on (110, 30).
        var sprite = new Sprite(tex, new Rect(0, 0, 20, 10), new Vector2(0, 0), 10);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.Position = new Vector3(1, 1, 0);
        Draw();
        var q = Assert.Single(_rec.Quads);
        Near(new Vector2(110, 30), q.Corners[0]);   // top left: world (1, 2)
        Near(new Vector2(130, 40), q.Corners[2]);   // bottom right: world (3, 1)
        Near(new Vector2(0, 0), q.Uvs[0]);

        r.FlipX = true;
        Draw();
        q = Assert.Single(_rec.Quads);
        // Mirrored about the pivot: now spans world x -1..1, the picture's right edge on the left.
        Near(new Vector2(90, 30), q.Corners[0]);
        // Corner 0 stays the top left on screen when flipped and takes the texture coordinate of
        // the picture's right edge, so u goes from 0 to 1 while the corner order holds.
        Near(new Vector2(1, 0), q.Uvs[0]);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_its_middle()
    {
        var tex = new Texture2D(30, 30);
        // Borders of 10 pixels at ten to the unit are one unit each. At a size of 9 by 3 units the
        // middle column gets 9 - 1 - 1 = 7 units, or 70 pixels.
        var sprite = new Sprite(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 10, new Vector4(10, 10, 10, 10));
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(9, 3);
        Draw();
        Assert.Equal(9, _rec.Quads.Count);
        float Width(int i) => _rec.Quads[i].Corners[2].X - _rec.Quads[i].Corners[0].X;
        Assert.Equal(10, Width(0), 3);   // a corner stays one unit
        Assert.Equal(70, Width(1), 3);   // the middle takes the rest of nine units
    }

    [Fact]
    public void A_grey_material_draws_the_sprite_s_own_texture_with_grey_on_and_no_copy()
    {
        var tex = new Texture2D(1, 1, new byte[] { 255, 0, 0, 128 });
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex);
        // Has the default shader and only the property set, so grey must come from the property
        // and not from the Material.Grey instance alone.
        var byProperty = new Material(Material.DefaultShader);
        byProperty.SetInt(Material.GreyProperty, 1);
        foreach (var (material, grey) in new[] { (Material.Grey, true), (Material.Default, false), (byProperty, true) })
        {
            r.Material = material;
            Draw();
            var q = Assert.Single(_rec.Quads);
            Assert.Same(tex, q.Tex);
            Assert.Equal(grey, q.Grey);
        }
        // The loop ends with byProperty on the renderer, so only the property changes here: the
        // next draw must read it anew from a material already drawn with.
        byProperty.SetInt(Material.GreyProperty, 0);
        Draw();
        Assert.False(Assert.Single(_rec.Quads).Grey);
    }

    [Theory]
    [InlineData(90f, 12)]
    [InlineData(360f, 48)]
    public void A_sector_is_drawn_as_its_share_of_the_circle(float angle, int pieces)
    {
        // Twelve pieces for 90 degrees and 48 for 360 are 7.5 degrees a piece.
        var s = new GameObject("fan").AddComponent<SectorRenderer>();
        s.Radius = 2;
        s.Angle = angle;
        Draw();
        Assert.Equal(pieces, _rec.Quads.Count);
        // The first edge points up from the centre.
        Near(new Vector2(100, 50), _rec.Quads[0].Corners[0]);
        // Radius 2 is 20 pixels, so the tip straight up is (100, 50 - 20). Which corner holds it
        // is left open.
        Assert.Contains(_rec.Quads[0].Corners, c => Vector2.Distance(c, new Vector2(100, 30)) < 0.01f);
    }

    [Fact]
    public void A_material_keeps_integer_and_float_properties()
    {
        var m = new Material(Material.FanShader);
        m.SetInt("_Angle", 180);
        m.SetFloat("_Brightness", 0.5f);
        Assert.Equal(180, m.GetInt("_Angle"));
        Assert.Equal(180f, m.GetFloat("_Angle"));
        Assert.Equal(0.5f, new Material(m).GetFloat("_Brightness"));
        Assert.False(m.HasProperty("_Other"));
    }

    [Fact]
    public void A_particle_system_emits_moves_and_ends_its_particles()
    {
        RandomSource.Use(new SeededRandom(1));
        var ps = new GameObject("ps").AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 1;
        ps.EmissionRate = 10;
        ps.StartLifetime = 0.5f;
        _host.StepSeconds(0.5f);
        // Ten a second for half a second make 5, none yet past its lifetime of 0.5; one either way
        // is allowed for where the steps fall.
        Assert.InRange(ps.ParticleCount, 4, 6);
        // Brings the clock to 1.7 seconds, beyond the 1.5 at which a particle emitted at the very
        // end of the duration runs out.
        _host.StepSeconds(1.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.SimulationSpeed = 2;
        ps.Play();
        // At double speed a quarter second counts as half a second, so about 5 particles are
        // expected again.
        _host.StepSeconds(0.25f);
        Assert.InRange(ps.ParticleCount, 4, 6);
    }

    // Room made ahead changes nothing of what plays: the same particles are drawn where they were, also
    // past the first room's size and for a system whose most particles are fewer than that room.
    [Theory]
    [InlineData(200, 0)]
    [InlineData(200, 40)]
    [InlineData(3, 5)]
    public void A_particle_system_given_its_first_room_ahead_draws_the_same_particles(int most, int burst)
    {
        List<string> Drawn(bool ahead)
        {
            // Seeded anew in each run, so both draw the same random numbers.
            RandomSource.Use(new SeededRandom(7));
            var ps = new GameObject("ps").AddComponent<ParticleSystem>();
            (ps.MaxParticles, ps.Burst, ps.Loop, ps.Duration, ps.EmissionRate, ps.StartLifetime) = (most, burst, false, 1, 30, 0.5f);
            if (ahead) ps.MakeFirstRoomAhead();
            var drawn = new List<string>();
            // Fifteen steps of 0.1 seconds cover the duration of 1 plus the lifetime of 0.5, so
            // growth and dying out are both compared.
            for (var i = 0; i < 15; i++)
            {
                _host.StepSeconds(0.1f);
                Draw();
                drawn.Add(string.Join(";", _rec.Quads.Select(q => string.Join(",", q.Corners))));
            }
            // Both runs share one host; particles left here would be drawn in the second run too.
            EngineObject.DestroyImmediate(ps.GameObject);
            return drawn;
        }
        var plain = Drawn(false);
        // A frame without quads gives an empty string, and two runs of nothing but those would be
        // equal.
        Assert.Contains(plain, frame => frame.Length > 0);
        Assert.Equal(plain, Drawn(true));
    }

    // The corners must be the very numbers of the sprite's whole placement times the camera's inverse,
    // whatever shortcut the drawing takes for a camera that is only moved: a pixel edge can fall between two.
    [Theory]
    [InlineData(0f, 0f, 0f, 1.3f, -0.7f, 0f, 1f, 0f)]
    [InlineData(3.3f, -1.7f, 0f, 1.3f, -0.7f, 0f, 1f, 0f)]
    [InlineData(3.3f, -1.7f, 0f, 1.3f, -0.7f, 37f, 1f, 0f)]
    [InlineData(3.3f, -1.7f, 0f, 1.3f, -0.7f, 0f, 2.5f, 0f)]
    [InlineData(3.3f, -1.7f, 0f, 1.3f, -0.7f, 20f, 0.6f, 0.9f)]
    [InlineData(3.3f, -1.7f, 25f, 1.3f, -0.7f, 0f, 1f, 0f)]
    [InlineData(-0.1f, 0.2f, 0f, 0.05f, 0.1f, 0f, 1f, 2.1f)]
    public void Sprite_corners_are_those_of_the_full_placement_seen_through_the_camera(
        float cameraX, float cameraY, float cameraTurn, float x, float y, float turn, float scale, float parentX)
    {
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(cameraX, cameraY, -10);
        cam.Transform.EulerAngles = new Vector3(0, 0, cameraTurn);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture2D(20, 10), new Rect(0, 0, 20, 10), new Vector2(0.3f, 0.6f), 10);
        if (parentX != 0)
        {
            var parent = new GameObject("parent");
            parent.Transform.Position = new Vector3(parentX, 0.3f, 0);
            r.Transform.SetParent(parent.Transform, false);
        }
        r.Transform.LocalPosition = new Vector3(x, y, 0);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        r.Transform.LocalScale = new Vector3(scale, scale, 1);
        Draw();
        var q = Assert.Single(_rec.Quads);

        // System.Numerics takes points as row vectors, so the left matrix applies first: local to
        // world, then world to camera. The product is made before a point goes through it, as two
        // transforms in turn could round differently.
        var m = r.Transform.LocalToWorldMatrix * cam.Transform.WorldToLocalMatrix;
        var b = r.LocalBounds;
        // Top left, bottom left, bottom right, top right, the order in which the quad is recorded.
        // In the first case the bounds run over x -0.6..1.4 and y -0.6..0.4, so the first corner
        // is at world (0.7, -0.3) and pixel (107, 53).
        var expected = new[] { (b.XMin, b.YMax), (b.XMin, b.YMin), (b.XMax, b.YMin), (b.XMax, b.YMax) }
            .Select(c => Vector3.Transform(new Vector3(c.Item1, c.Item2, 0), m))
            .Select(p => new Vector2(100 + p.X * 10, 50 - p.Y * 10))
            .ToArray();
        // A mirrored turn swaps two corners for the backend; none of these is mirrored.
        Assert.Equal(expected, q.Corners);
    }

    // Positions and scales whose products round, mirrored and turned ones among them.
    [Theory]
    [InlineData(0.1f, 0.7f, 1f, 1f, 0f)]
    [InlineData(-3.3f, 1e-3f, 0.3f, 2.7f, 0f)]
    [InlineData(-2f, 0.5f, 1.34f, 1f, 0f)]
    [InlineData(3.2f, -1.5f, 1.06f, -1f, 0f)]
    [InlineData(-3.77f, 2.5f, -1.24f, 1f, 0f)]
    [InlineData(0.013f, 0.29f, 1.1f, -0.9f, 0f)]
    [InlineData(1.5f, -0.25f, 1f, 1f, 30f)]
    [InlineData(-2.2f, 3.1f, -0.7f, 1.3f, 115f)]
    public void Quad_corners_are_the_exact_numbers_of_the_full_product(float x, float y, float sx, float sy, float degrees)
    {
        var tex = new Texture2D(16, 16);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex, new Rect(0, 0, 13, 7), new Vector2(0.3f, 0.6f), 9);
        r.Transform.Position = new Vector3(x, y, 0);
        r.Transform.LocalScale = new Vector3(sx, sy, 1);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        Draw();
        var q = Assert.Single(_rec.Quads);

        var m = r.Transform.LocalToWorldMatrix * Camera.Main!.Transform.WorldToLocalMatrix;
        var b = r.LocalBounds;
        var expected = new[] { (b.XMin, b.YMax), (b.XMin, b.YMin), (b.XMax, b.YMin), (b.XMax, b.YMax) }
            .Select(c => Vector3.Transform(new Vector3(c.Item1, c.Item2, 0), m))
            .Select(p => new Vector2(100 + p.X * 10, 50 - p.Y * 10));
        // Mirrored quads come with two corners swapped; the points themselves must agree to the bit.
        Assert.Equal(expected.OrderBy(c => c.X).ThenBy(c => c.Y), q.Corners.OrderBy(c => c.X).ThenBy(c => c.Y));
    }
}
