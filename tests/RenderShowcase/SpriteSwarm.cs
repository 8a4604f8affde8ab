using System.Numerics;
using Engine;

/// <summary>
/// The showcase's atlas and its sprite swarm: sprites from one atlas on two sorting layers, each
/// drifting and bouncing at the screen edges. The benchmarks draw the same swarm.
/// </summary>
public static class SpriteSwarm
{
    public const float HalfWidth = 8.5f, HalfHeight = 4.8f;

    /// <summary>Red, green, blue and white cells of 16 px in one texture.</summary>
    public static Texture2D Atlas()
    {
        var tex = new Texture2D(64, 16) { Name = "atlas", FilterMode = FilterMode.Point };
        Color[] c = { Color.Red, Color.Green, Color.Blue, Color.White };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
                tex.SetPixel(x, y, c[x / 16]);
        tex.Apply();
        return tex;
    }

    public static Sprite Cell(Texture2D atlas, int i, float ppu) => new(atlas, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), ppu, default, $"cell{i}");

    /// <summary>
    /// Places <paramref name="count"/> drifting sprites; the same seed gives the same swarm. With
    /// <paramref name="halfGrey"/>, every other pair shares one grey material, so grey and plain
    /// sprites alternate on both layers.
    /// </summary>
    public static void Create(Texture2D atlas, int count, bool halfGrey = false)
    {
        RandomSource.Use(new SeededRandom(7));
        var cells = Enumerable.Range(0, 4).Select(i => Cell(atlas, i, 64)).ToArray();
        var grey = new Material(Material.DefaultShader, "Swarm Grey");
        grey.SetInt(Material.GreyProperty, 1);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(RandomSource.Range(-HalfWidth, HalfWidth), RandomSource.Range(-HalfHeight, HalfHeight), 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = cells[i % 4];
            r.SortingLayerName = i % 2 == 0 ? "Default" : "MW_MapItem_Normal";
            r.SortingOrder = i % 10;
            if (halfGrey && i / 2 % 2 == 1) r.Material = grey;
            go.AddComponent<Drift>().Speed = new Vector3(RandomSource.Range(-1, 1), RandomSource.Range(-1, 1), 0);
        }
    }

    private sealed class Drift : Behaviour
    {
        public Vector3 Speed;

        public override void Update()
        {
            var p = Transform.Position + Speed * Time.DeltaTime;
            if (MathF.Abs(p.X) > HalfWidth) Speed.X = -Speed.X;
            if (MathF.Abs(p.Y) > HalfHeight) Speed.Y = -Speed.Y;
            Transform.Position = p;
        }
    }
}
