using Engine;
using GameStruct.Order.OrderEvent;
using GameTable;

// Products changing hands: picked up from a device into a character's hand, an additive merged
// into the product it joins, and the chef's products handed to a guest.
public partial class StageManager
{
    /// <summary>An additive is merged into what the character holds; any other product is handed over.</summary>
    public void PickUpProduct(Obj_Guest guest, int productInstanceId)
    {
        var product = GetProduct(productInstanceId);
        if (product == null) return;
        if (product.IsAdditive) MergeProduct(guest, product);
        else HandOverProduct(guest, product);
    }

    // A product already in someone's hand is not taken from them: the taker gets a new one of its kind.
    private void HandOverProduct(Obj_Guest guest, Obj_Product product)
    {
        while (!guest.IsHandFull)
        {
            if (product.ProductContainer is Obj_Guest)
            {
                var copy = GenerateProduct(product.BaseData?.DataId ?? 0, null);
                if (copy == null) return;
                product = copy;
                continue;
            }
            product.BePickedUp(guest, false);
            return;
        }
    }

    private void MergeProduct(Obj_Guest guest, Obj_Product additive)
    {
        var targets = additive.TargetsForAppend;
        if (targets == null) return;
        Obj_Product? held = null;
        foreach (var target in targets)
        {
            held = guest.GetHandProductByProductId(target);
            if (held != null) break;
        }
        if (held == null) return;
        var additiveType = additive.BaseData?.DataId ?? 0;
        var heldType = held.BaseData?.DataId ?? 0;
        var merged = MergedProductId(additiveType, heldType);
        if (TableManager.GetStageProductByID(merged) == null)
        {
            Log.Error("合并产品出错。p0=" + additiveType + "; p2=" + heldType + "; 合并后ID=" + merged);
            return;
        }
        var result = GenerateProduct(merged, null);
        if (result == null) return;
        result.IsCanPickUp = false;
        guest.ChangeHandProduct(heldType, result);
        additive.BeUsed();
        additive.Transform.SetParent(null, false);
        additive.GameObject.SetActive(false);
        // A used additive is gone for good: the product tick drops it instead of keeping it live.
        additive.MarkDead();
    }

    /// <summary>The offering character gives the receiving guest each product named from the event's third code on that the guest still waits for, while it holds any.</summary>
    public void OfferProduct(Obj_Guest offer, BaseOrderEvent orderEvent)
    {
        var codes = orderEvent.OrderEventCodes;
        if (codes.Count == 0) return;
        var receiver = GetGuest((int)codes[0]);
        if (receiver == null) return;
        for (var i = 2; i < codes.Count && !offer.IsProductEmtpey; i++)
        {
            var type = (int)codes[i];
            if (receiver.StillWantsProduct(type) && offer.OfferProduct(type)) receiver.OnGetOfferedProduct(type);
        }
    }
}
