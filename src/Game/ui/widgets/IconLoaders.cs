using Engine;
using Engine.UI;

/// <summary>Loads one sprite into a raw image (its texture), then calls back and returns to its pool.</summary>
public class RawImageLoader : ReferenceObject<RawImageLoader>
{
    private RawImage? m_RawImage;
    private Action<RawImage?>? m_CB;
    // Made once per pooled loader, not at every load.
    private Action<Sprite?>? m_OnLoaded;

    public static void LoadAndSetIcon(string iconPath, RawImage? rawImage, Action<RawImage?>? cb)
    {
        var loader = Get();
        loader.m_RawImage = rawImage;
        loader.m_CB = cb;
        UIAssets.Load<Sprite>(iconPath, loader.m_OnLoaded ??= loader.OnLoaded);
    }

    /// <summary>Has this many loaders wait in the pool, each with its handler made.</summary>
    public static void ReserveReady(int waiting) => ReserveReadied(waiting, static loader => loader.m_OnLoaded ??= loader.OnLoaded);

    private void OnLoaded(Sprite? sprite)
    {
        if (sprite != null && m_RawImage) ShowSprite(m_RawImage!, sprite);
        m_CB?.Invoke(m_RawImage);
        Release();
    }

    /// <summary>Shows a sprite in a raw image: its texture, cut to the sprite's own part of it (an atlas holds many).</summary>
    public static void ShowSprite(RawImage image, Sprite sprite)
    {
        var texture = sprite.Texture;
        image.Texture = texture;
        if (texture == null || texture.Width <= 0 || texture.Height <= 0) return;
        float w = texture.Width, h = texture.Height;
        var r = sprite.Rect;
        image.UvRect = new Rect(r.X / w, 1 - (r.Y + r.Height) / h, r.Width / w, r.Height / h);
    }

    public override void CleanUp()
    {
        m_RawImage = null;
        m_CB = null;
    }
}

/// <summary>Loads one sprite into a sprite renderer (only when it loaded), then returns to its pool.</summary>
public class ImageSpriteLoader : ReferenceObject<ImageSpriteLoader>
{
    private SpriteRenderer? m_SpriteRenderer;
    private Action<Sprite?>? m_OnLoaded;

    public static void LoadAndSetIcon(string iconPath, SpriteRenderer? spriteRenderer, Action? cb = null)
    {
        var loader = Get();
        loader.m_SpriteRenderer = spriteRenderer;
        UIAssets.Load<Sprite>(iconPath, loader.m_OnLoaded ??= loader.OnLoaded);
    }

    private void OnLoaded(Sprite? sprite)
    {
        if (sprite != null && m_SpriteRenderer) m_SpriteRenderer!.Sprite = sprite;
        Release();
    }

    public override void CleanUp() => m_SpriteRenderer = null;
}
