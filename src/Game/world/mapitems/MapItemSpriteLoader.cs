/// <summary>Loads a sprite by path and puts it on a map item when it arrives.</summary>
public class MapItemSpriteLoader : ReferenceObject<MapItemSpriteLoader>
{
    private Obj_MapItem? m_MapItem;

    public static void LoadAndSetMapItemSprite(Obj_MapItem item, string? assetPath)
    {
        var loader = Get();
        loader.m_MapItem = item;
        MainWorldServices.LoadSprite(assetPath ?? "", sprite =>
        {
            if (sprite != null && loader.m_MapItem) loader.m_MapItem!.SetItemObjSprite(sprite);
            loader.Release();
        });
    }

    public override void CleanUp() => m_MapItem = null;
}
