using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The showcase of pictures drawn through materials: the same squares seen by two cameras side by
/// side, the right one through the colour-adjust image effect at saturation 0; below the squares, two
/// blue sprites, the right one with the grey material; and on the left half, two UI images of one
/// sprite side by side, the right one with the grey material.
/// </summary>
public static class ImageEffects
{
    public static void Create(Texture2D atlas)
    {
        var main = Camera.Main!;
        main.ViewportRect = new Rect(0, 0, 0.5f, 1);
        var right = new GameObject("Effect Camera").AddComponent<Camera>();
        right.Transform.Position = main.Transform.Position;
        right.OrthographicSize = main.OrthographicSize;
        right.BackgroundColor = new Color(0.2f, 0.1f, 0.6f);
        right.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);
        right.Depth = 1;
        right.GameObject.AddComponent<Desaturate>();
        main.BackgroundColor = right.BackgroundColor;

        // Red left of green, 2 units each, at the middle of each camera's half.
        Square(SpriteSwarm.Cell(atlas, 0, 8), new Vector3(-1, 1, 0));
        Square(SpriteSwarm.Cell(atlas, 1, 8), new Vector3(1, 1, 0));
        Square(SpriteSwarm.Cell(atlas, 2, 8), new Vector3(-1, -1, 0));
        Square(SpriteSwarm.Cell(atlas, 2, 8), new Vector3(1, -1, 0)).Material = Material.Grey;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Picture(canvas, "Normal", SpriteSwarm.Cell(atlas, 2, 16), new Vector2(-480, -230), null);
        Picture(canvas, "Grey", SpriteSwarm.Cell(atlas, 2, 16), new Vector2(-160, -230), Material.Grey);
    }

    private static SpriteRenderer Square(Sprite sprite, Vector3 at)
    {
        var go = new GameObject(sprite.Name);
        go.Transform.Position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    private static void Picture(Canvas canvas, string name, Sprite sprite, Vector2 at, Material? material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 120);
        rt.AnchoredPosition = at;
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Material = material;
    }

    private sealed class Desaturate : Behaviour, IImageEffect
    {
        private readonly Material _material = new(Material.ColorAdjustShader);

        public Material? OnRenderImage()
        {
            _material.SetFloat(Material.SaturationProperty, 0);
            return _material;
        }
    }
}
