/*
 * Fills a scene with moving sprites: Create sets up layers, camera and atlas cells, then gives
 * each object a renderer and a Drift, which moves it from then on.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The render showcase's swarm: sprites from one atlas on two sorting layers, each drifting and bouncing at the screen edges.</summary>
public static class SpriteSwarm
{
    public static void Create(int count)
    {
        // The loop below assigns these same two names, so change them together.
        SortingLayer.SetOrder(["Default", "MW_MapItem_Normal"]);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.BackgroundColor = Color.Black;
        var atlas = new Texture2D(64, 16) { FilterMode = FilterMode.Point };
        // Four 16-pixel cells side by side; at 64 pixels per unit each is 0.25 units wide.
        var cells = Enumerable.Range(0, 4).Select(i => new Sprite(atlas, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), 64)).ToArray();
        // Seeded before the loop draws from it, so the same count gives the same layout.
        RandomSource.Use(new SeededRandom(7));
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(RandomSource.Range(-8.5f, 8.5f), RandomSource.Range(-4.8f, 4.8f), 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = cells[i % 4];
            // Parity picks the layer, so even orders stay on the first: i = 13 gets cell 1, the
            // second layer, order 3.
            r.SortingLayerName = i % 2 == 0 ? "Default" : "MW_MapItem_Normal";
            r.SortingOrder = i % 10;
            go.AddComponent<Drift>().Speed = new Vector3(RandomSource.Range(-1, 1), RandomSource.Range(-1, 1), 0);
        }
    }

    private sealed class Drift : Behaviour
    {
        public Vector3 Speed;

        public override void Update()
        {
            var p = Transform.Position + Speed * Time.DeltaTime;
            // The flipped speed acts from the next update, since p is already computed.
            if (MathF.Abs(p.X) > 8.5f) Speed.X = -Speed.X;
            if (MathF.Abs(p.Y) > 4.8f) Speed.Y = -Speed.Y;
            Transform.Position = p;
        }
    }
}
