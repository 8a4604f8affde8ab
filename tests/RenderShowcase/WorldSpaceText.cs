using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A world-space canvas placed in the world like a map panel: a cream plate with an outlined white
/// text in the game's font, 3 × 1 world units centred at (0, -2), over the camera's background.
/// </summary>
public static class WorldSpaceText
{
    public static void Create()
    {
        Camera.Main!.BackgroundColor = new Color(0.2f, 0.1f, 0.6f);
        var canvasObject = new GameObject("WorldCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 100);
        canvasObject.Transform.Position = new Vector3(0, -2, 0);
        canvasObject.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);

        var plate = Child(canvasObject, "Plate").AddComponent<Image>();
        plate.Color = new Color(1f, 0.95f, 0.85f);
        var text = Child(canvasObject, "Text").AddComponent<Text>();
        var fontFile = Path.Combine(ContentSource.FindRoot() ?? "", "fonts", "WenQuanYiMicroHei.ttf");
        if (File.Exists(fontFile)) text.Font = new Font("WenQuanYiMicroHei", File.ReadAllBytes(fontFile));
        text.FontSize = 60;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = "888";
        text.Color = Color.White;
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(135 / 255f, 47 / 255f, 10 / 255f, 1);
        outline.EffectDistance = new Vector2(3, -3);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 100);
        return go;
    }
}
