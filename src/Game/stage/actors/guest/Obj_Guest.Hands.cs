using System.Globalization;
using System.Numerics;
using Engine;
using GameDefine;
using GameTable;

// The character's two hands: products by instance id and in the order they were put in, the plates
// under them, and the chef's announcements of what it takes and gives up.
public partial class Obj_Guest
{
    // Room for what two hands hold, made with the character (a queued guest's at the stage's load).
    [NotCopied] private readonly Dictionary<int, Obj_Product> m_ObjProductDic = new(2);
    [NotCopied] private readonly List<Obj_Product> m_ProductList = new(2);
    [NotCopied] private bool m_IsShowProduct = true;

    public IReadOnlyList<Obj_Product> HandProducts => m_ProductList;
    /// <summary>
    /// A missing hand counts as not holding, so a character lacking one is never full.
    /// </summary>
    public bool IsHandFull => HandHolds(m_LeftHandTr) && HandHolds(m_RightHandTr);
    public bool isLeftHand => HandHolds(m_LeftHandTr);
    public int HandProductCount => m_ProductList.Count;
    public bool IsProductEmtpey => m_ProductList.Count == 0;

    private static bool HandHolds(Transform? hand) => hand != null && hand.ChildCount > 0;

    public int GetContainerId() => GetInstanceID();

    public void OnPutInProduct(Obj_Product product)
    {
        var id = product.GetInstanceID();
        if (m_ObjProductDic.ContainsKey(id))
        {
            Log.Error("重复添加同一个物品到角色");
            return;
        }
        m_ObjProductDic[id] = product;
        m_ProductList.Add(product);
        product.ProductContainer = this;
        // Becomes 1 for the left hand and 2 for the right; it stays 0 when neither can take the
        // product, and then no chef event is sent below.
        var hand = 0;
        if (m_LeftHandTr != null && m_LeftHandTr.ChildCount == 0)
        {
            product.Transform.SetParent(m_LeftHandTr, false);
            SetPlateActive(true, true);
            hand = 1;
        }
        else if (m_RightHandTr != null && m_RightHandTr.ChildCount == 0)
        {
            product.Transform.SetParent(m_RightHandTr, false);
            SetPlateActive(false, true);
            hand = 2;
        }
        else
        {
            Log.Warning("character " + GetInstanceID() + " has both hands full: product " + id + " is held but stays where it is");
        }
        product.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        product.ResetSortingLayer(k_SortingLayerName, SortingLayerManager?.MaxOrderInLayer ?? 0);
        SendCommonStateEvent(EGuestStateEventType.E_OnPutInProduct);
        if (hand != 0 && IsChef)
            GameManager.eventModule?.Dispatch(GameDefine_Event.E_OnChefHandProduct, hand, product.BaseData?.DataId ?? 0, id);
    }

    /// <summary>
    /// For a staff member on show since before play: room in each hand for the product it holds, and in
    /// its skeletons for the longest of their clips, which its first walk or carry starts.
    /// </summary>
    internal void ReserveRoomForPlay()
    {
        m_LeftHandTr?.ReserveChildren(1);
        m_RightHandTr?.ReserveChildren(1);
        foreach (var skeleton in GameObject.GetComponentsInChildren<Engine.Animation.SkeletonAnimation>(true)) skeleton.ReserveCurveRoom();
    }

    public void RemoveHandProduct(Obj_Product? product)
    {
        if (product == null) return;
        var id = product.GetInstanceID();
        // The single | runs both removals. With || a hit in the list would skip the dictionary,
        // and the id left there would make a later put-in of the same product be refused as a
        // duplicate.
        var removed = m_ProductList.Remove(product) | m_ObjProductDic.Remove(id);
        if (removed)
        {
            // The parent tells which plate to hide, so it is read before the product is detached
            // below.
            SetPlateActive(product.Transform.Parent == m_LeftHandTr, false);
            product.ProductContainer = null;
            product.Transform.SetParent(null, false);
            product.GameObject.SetActive(false);
        }
        // Sent even when the product was not in hand; only the chef's event depends on a real
        // removal.
        SendCommonStateEvent(EGuestStateEventType.E_OnPickUpProduct);
        if (removed && IsChef) GameManager.eventModule?.Dispatch(GameDefine_Event.E_OnChefDropProduct, id);
    }

    public void OnPickedUpProduct(Obj_Product product) => RemoveHandProduct(product);

    public bool DropHandProduct(int instanceId)
    {
        if (!m_ObjProductDic.TryGetValue(instanceId, out var product)) return false;
        RemoveHandProduct(product);
        return true;
    }

    public bool OfferProduct(int productTypeId)
    {
        var product = GetHandProductByProductId(productTypeId);
        if (product == null) return false;
        RemoveHandProduct(product);
        return true;
    }

    /// <summary>
    /// The old product goes first, so that its hand is free for the new one.
    /// </summary>
    public void ChangeHandProduct(int oldProductId, Obj_Product newProduct)
    {
        var old = GetHandProductByProductId(oldProductId);
        if (old != null) RemoveHandProduct(old);
        OnPutInProduct(newProduct);
    }

    /// <summary>
    /// With two products of the same type in hand, the one put in first is returned.
    /// </summary>
    public Obj_Product? GetHandProductByProductId(int productTypeId)
    {
        foreach (var product in m_ProductList)
        {
            if (product.BaseData?.DataId == productTypeId) return product;
        }
        return null;
    }

    /// <summary>
    /// May this character take a product of that row: anything but an additive needs a free hand; an
    /// additive needs a held product that it joins, one of the ids its Combination lists.
    /// </summary>
    public bool CheckAdditiveProduct(TableStageProduct row)
    {
        if ((EProductUsageType)row.Type != EProductUsageType.E_Additive) return !IsHandFull;
        // A Combination of 101#205 gives the targets 101 and 205; holding 205 is enough, even with
        // both hands full.
        var targets = TableUtility.ConvertToDataArray(row.Combination, TableUtility.IntParser, new[] { '#' });
        if (targets == null) return false;
        foreach (var product in m_ProductList)
        {
            if (Array.IndexOf(targets, product.BaseData?.DataId ?? 0) >= 0) return true;
        }
        return false;
    }

    public bool IsShowProduct
    {
        set
        {
            // The products are switched only when the value changes, the plates on each call.
            if (m_IsShowProduct != value)
            {
                m_IsShowProduct = value;
                foreach (var product in m_ProductList) product.GameObject.SetActive(value);
            }
            plateContainer?.GameObject.SetActive(value);
        }
    }

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
