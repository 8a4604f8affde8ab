/// <summary>Loads a sprite by path and puts it on a map item when it arrives, unless a newer load was asked for meanwhile.</summary>
public class MapItemSpriteLoader : ReferenceObject<MapItemSpriteLoader>
{
    private Obj_MapItem? m_MapItem;

    public static void LoadAndSetMapItemSprite(Obj_MapItem item, string? assetPath)
    {
        var loader = Get();
        loader.m_MapItem = item;
        var request = ++item.SpriteRequest;
        MainWorldServices.LoadSprite(assetPath ?? "", sprite =>
        {
            var target = loader.m_MapItem;
            if (sprite != null && target && target!.SpriteRequest == request) target.SetItemObjSprite(sprite);
            loader.Release();
        });
    }

    public override void CleanUp() => m_MapItem = null;
}
