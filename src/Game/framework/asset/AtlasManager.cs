/*
 * Answers sprite lookups from a map of atlas name to sprite name. The first request for an atlas
 * fills its inner map and picks out the wanted sprite in the same loop; later requests only read
 * the map.
 */
using Engine;

/// <summary>Single sprites of the built-in atlases ("Atlas/" + atlas name), each atlas loaded whole on first use and kept.</summary>
public class AtlasManager : Singleton<AtlasManager>
{
    private readonly Dictionary<string, Dictionary<string, Sprite>> atlasSpriteDic = new();

    public Sprite? GetAtlasSprite(string atlasName, string spriteName)
    {
        if (atlasSpriteDic.TryGetValue(atlasName, out var cached))
        {
            if (cached.TryGetValue(spriteName, out var sprite) && sprite) return sprite;
            Log.Error("图片资源不存在。atlasName : " + atlasName + ", spriteName : " + spriteName);
            return null;
        }
        var sprites = Resources.LoadAll<Sprite>("Atlas/" + atlasName);
        // An empty result is not stored, so the next request for this atlas asks Resources again.
        if (sprites.Length == 0)
        {
            Log.Error("图集不存在。atlasName ： " + atlasName);
            return null;
        }
        var map = new Dictionary<string, Sprite>(sprites.Length);
        Sprite? found = null;
        foreach (var s in sprites)
        {
            // If two sprites share a name, the last one wins, here and in found.
            map[s.Name] = s;
            if (s.Name == spriteName) found = s;
        }
        atlasSpriteDic[atlasName] = map;
        return found;
    }
}
