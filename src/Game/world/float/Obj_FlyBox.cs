using System.Numerics;
using Engine;

/// <summary>
/// A fly box: holds the items won elsewhere, bobs where it was put and shows their icons; it stays
/// (and stays saved) until a tap finds room for everything it holds.
/// </summary>
public class Obj_FlyBox : Obj_LightSpot
{
    public const string ItemRootPath = "root/itemRoot";

    // Icon places by the number of different items (the last renderers of the list are used).
    private static readonly Vector3[][] IconPlaces =
    [
        [new(0.169f, -0.163f, 0), new(-0.235f, -0.069f, 0), new(0.332f, 0.036f, 0), new(0.028f, 0.339f, 0)],
        [Vector3.Zero],
        [new(0.386f, 0.069f, 0), new(-0.235f, -0.069f, 0)],
        [new(0.191f, -0.238f, 0), new(-0.235f, -0.069f, 0), new(0.332f, 0.036f, 0)],
    ];

    [NotCopied] public List<SpriteRenderer> mapItemIconSpriteList = new();

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        FindIcons();
        base.Init(baseData, modelObj, loadCallback);
    }

    private void FindIcons()
    {
        if (mapItemIconSpriteList.Count > 0) return;
        var root = Transform.Find(ItemRootPath);
        if (root == null) return;
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).TryGetComponent<SpriteRenderer>(out var r)) mapItemIconSpriteList.Add(r);
    }

    /// <summary>Fly boxes stay on the map: dragging one past an edge does not take it away.</summary>
    public override bool CanRelease(Vector3 endPos) => false;

    public override void UpdateMapItemIcon()
    {
        foreach (var r in mapItemIconSpriteList) r.GameObject.SetActive(false);
        var n = mapItemIconSpriteList.Count;
        var seen = new HashSet<int>();
        var t = 0;
        foreach (var id in BaseData?.ContainedMapItemId ?? [])
        {
            if (!seen.Add(id)) continue;
            t++;
            if (t >= n + 1) continue;
            var renderer = mapItemIconSpriteList[n - t];
            var path = GameTools.Capsule.CapsuleTool.Instance.GetCapsuleData(id)?.assetPath;
            if (string.IsNullOrEmpty(path)) continue;
            MainWorldServices.LoadSprite(path, sprite =>
            {
                if (sprite == null || !renderer) return;
                renderer.Sprite = sprite;
                renderer.GameObject.SetActive(true);
            });
        }
        var places = IconPlaces[t is > 0 and < 4 ? t : 0];
        for (var i = 0; i < places.Length && i < n; i++) mapItemIconSpriteList[n - 1 - i].Transform.LocalPosition = places[i];
    }
}
