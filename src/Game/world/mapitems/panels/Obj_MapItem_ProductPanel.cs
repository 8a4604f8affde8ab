/*
 * Pops a bubble open over a map item with the icon of what it will yield, and shrinks it away
 * again. Awake looks up the child nodes by name, and Show and Hide do nothing without the root.
 * Both share one tween slot and kill what is in it first, so that a pop and a shrink do not pull
 * at the scale together.
 */
using System.Globalization;
using Engine;
using Engine.Tweens;
using GameDefine;
using GameTable;

/// <summary>What a ready item will give: the icon of the first item of its recipe's first pool, in a bubble over it.</summary>
public class Obj_MapItem_ProductPanel : Behaviour
{
    [NotCopied] private Transform? root;
    [NotCopied] private SpriteRenderer? ProductItem;
    [NotCopied] private Tween? m_Tween;

    public override void Awake()
    {
        root = Transform.Find("root");
        ProductItem = root?.Find("ProductItem")?.GameObject.GetComponent<SpriteRenderer>();
    }

    public bool IsShow => root != null && root.GameObject.ActiveInHierarchy;

    public void Show(Obj_MapItem item)
    {
        if (root == null || item.BaseData?.ItemClassification == EMainWorldMapItemClassification.E_TreasureChest) return;
        var r = root;
        m_Tween?.Kill();
        r.GameObject.SetActive(true);
        m_Tween = Tweening.Sequence().Append(r.TweenScale(1.2f, 0.2f)).Append(r.TweenScale(1f, 0.1f)).SetAutoKill(false);
        var icon = IconOf(item);
        if (icon == null || ProductItem == null) return;
        var target = ProductItem;
        MainWorldServices.LoadSprite(icon, sprite => { if (target && sprite != null) target.Sprite = sprite; });
    }

    /// <summary>
    /// Goes from the item's output operation to a recipe ID and on to its nested pools. Pools of
    /// [[[12, 1]]] give the CapsuleIcon of item 12; text that is no number, or an empty level,
    /// gives null.
    /// </summary>
    private static string? IconOf(Obj_MapItem item)
    {
        var config = MapItemConfigExtend.GetExDataByOpType(item.BaseData?.DataId ?? 0, EMainWorldMapItemOperatorType.E_OUT_PUT);
        if (!int.TryParse(config, NumberStyles.Integer, CultureInfo.InvariantCulture, out var outputId)) return null;
        var pools = TableUtility.ConvertToIntArray_3(TableManager.GetOutputConfigByID(outputId)?.ItemConfig ?? "");
        if (pools == null || pools.Length == 0 || pools[0].Length == 0 || pools[0][0].Length == 0) return null;
        return TableManager.GetMapItemConfigByID(pools[0][0][0])?.CapsuleIcon;
    }

    public void Hide()
    {
        if (root == null) return;
        var r = root;
        m_Tween?.Kill();
        // The root is switched off only when the shrink ends, so IsShow stays true for those 0.2
        // s.
        m_Tween = r.TweenScale(0f, 0.2f).OnComplete(() => { if (r) r.GameObject.SetActive(false); });
    }

    public override void OnDestroy() => m_Tween?.Kill();
}
