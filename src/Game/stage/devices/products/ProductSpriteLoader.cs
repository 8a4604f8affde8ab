using Engine;

/// <summary>Loads one product picture and sets it when it arrives; a picture that fails to load leaves the old one.</summary>
public sealed class ProductSpriteLoader : ReferenceObject<ProductSpriteLoader>
{
    private Obj_Product? m_Product;
    // Made once per pooled loader, not at every load.
    private Action<Sprite?>? m_OnLoaded;

    public static void LoadAndSetIcon(string iconPath, Obj_Product product, Action? cb)
    {
        var loader = Get();
        loader.m_Product = product;
        MainWorldServices.LoadSprite(iconPath, loader.m_OnLoaded ??= loader.OnLoaded);
    }

    private void OnLoaded(Sprite? sprite)
    {
        if (sprite != null && m_Product) m_Product!.SetProductObjSprite(sprite);
        Release();
    }

    public override void CleanUp() => m_Product = null;
}
