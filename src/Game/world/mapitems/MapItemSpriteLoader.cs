using Engine;

/// <summary>Loads a sprite by path and puts it on a map item when it arrives, unless a newer load was asked for meanwhile.</summary>
public class MapItemSpriteLoader : ReferenceObject<MapItemSpriteLoader>
{
    private Obj_MapItem? m_MapItem;
    private int m_Request;

    public static void LoadAndSetMapItemSprite(Obj_MapItem item, string? assetPath)
    {
        var loader = Get();
        loader.m_MapItem = item;
        loader.m_Request = ++item.SpriteRequest;
        // The loader rides with the load and carries the item and its request: the answer makes no closure.
        MainWorldServices.LoadSprite(assetPath ?? "", s_OnLoaded, loader);
    }

    private static readonly Action<Sprite?, MapItemSpriteLoader> s_OnLoaded = static (sprite, loader) =>
    {
        var target = loader.m_MapItem;
        if (sprite != null && target && target!.SpriteRequest == loader.m_Request) target.SetItemObjSprite(sprite);
        loader.Release();
    };

    public override void CleanUp()
    {
        m_MapItem = null;
        m_Request = 0;
    }
}
