using System.Globalization;
using System.Numerics;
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
    [NotCopied] private Action? m_OnHidden, m_OnTweenKilled;
    // The icon of the last item shown, looked up once per kind of item: its tables do not change in play.
    [NotCopied] private int m_IconOf;
    [NotCopied] private bool m_HasIcon;
    [NotCopied] private string? m_Icon;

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
        // The pop's sequence and its tweens come from the pool and go back to it once killed.
        m_Tween = Tweening.RecycledSequence().Append(r.TweenScaleRecycled(new Vector3(1.2f), 0.2f)).Append(r.TweenScaleRecycled(Vector3.One, 0.1f))
            .SetAutoKill(false).OnKill(m_OnTweenKilled ??= OnTweenKilled);
        var id = item.BaseData?.DataId ?? 0;
        if (!m_HasIcon || m_IconOf != id)
        {
            m_Icon = IconOf(item);
            m_IconOf = id;
            m_HasIcon = true;
        }
        var icon = m_Icon;
        if (icon == null || ProductItem == null) return;
        MainWorldServices.LoadSprite(icon, s_SetIcon, ProductItem);
    }

    private static readonly Action<Sprite?, SpriteRenderer> s_SetIcon = static (sprite, target) => { if (target && sprite != null) target.Sprite = sprite; };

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
        // The shrink's tween comes from the pool and goes back to it once killed (at its end too): the
        // panel lets go of it then, as of its pop's, so that it never kills one handed out again.
        m_Tween = r.TweenScaleRecycled(Vector3.Zero, 0.2f).OnComplete(m_OnHidden ??= OnHidden).OnKill(m_OnTweenKilled ??= OnTweenKilled);
    }

    private void OnHidden()
    {
        if (root) root!.GameObject.SetActive(false);
    }

    // Only the current tween no longer playing is dropped: a show or a hide may have put its own in its place.
    private void OnTweenKilled()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }

    public override void OnDestroy() => m_Tween?.Kill();
}
