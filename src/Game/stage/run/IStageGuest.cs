using GameDefine;

/// <summary>
/// What the stage's rules read of a guest when it is served, meets an order code or drops a product;
/// the guests' own class answers it.
/// </summary>
public interface IStageGuest
{
    /// <summary>Hearts of patience the guest has left.</summary>
    int RemainHeartCount { get; }

    EGuestPersonalityType GuestPersonalityType { get; }

    /// <summary>The guest queue row the guest came from.</summary>
    int guestTableId { get; }

    /// <summary>Drops the product of that instance id from the character's hands; false when it holds no such product.</summary>
    bool DropHandProduct(int productInstanceId);
}
