using Engine;
using Engine.UI;

/// <summary>Pictures loaded into form images: the image is hidden until its picture arrives.</summary>
public static class UIPicture
{
    /// <summary>Hides the image, then shows it with the picture at the path when that arrives; a missing picture leaves it hidden.</summary>
    public static void Load(Image? image, string? path)
    {
        if (image == null) return;
        image.GameObject.SetActive(false);
        if (string.IsNullOrEmpty(path)) return;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            if (sprite == null || !image) return;
            image.Sprite = sprite;
            image.GameObject.SetActive(true);
        });
    }

    /// <summary>The picture of an item id (its capsule icon) into the image.</summary>
    public static void LoadItem(Image? image, int itemId) => Load(image, UIServices.IconPathOf(itemId));
}
