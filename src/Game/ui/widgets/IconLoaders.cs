using Engine;
using Engine.UI;

/// <summary>Loads one sprite into a raw image (its texture), then calls back and returns to its pool.</summary>
public class RawImageLoader : ReferenceObject<RawImageLoader>
{
    private RawImage? m_RawImage;
    private Action<RawImage?>? m_CB;

    public static void LoadAndSetIcon(string iconPath, RawImage? rawImage, Action<RawImage?>? cb)
    {
        var loader = Get();
        loader.m_RawImage = rawImage;
        loader.m_CB = cb;
        UIAssets.Load<Sprite>(iconPath, loader.OnLoaded);
    }

    private void OnLoaded(Sprite? sprite)
    {
        if (sprite != null && m_RawImage) m_RawImage!.Texture = sprite.Texture;
        m_CB?.Invoke(m_RawImage);
        Release();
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

    public static void LoadAndSetIcon(string iconPath, SpriteRenderer? spriteRenderer, Action? cb = null)
    {
        var loader = Get();
        loader.m_SpriteRenderer = spriteRenderer;
        UIAssets.Load<Sprite>(iconPath, loader.OnLoaded);
    }

    private void OnLoaded(Sprite? sprite)
    {
        if (sprite != null && m_SpriteRenderer) m_SpriteRenderer!.Sprite = sprite;
        Release();
    }

    public override void CleanUp() => m_SpriteRenderer = null;
}
