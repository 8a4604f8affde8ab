/// <summary>Whoever answers a tap on an icon of a simple head bubble.</summary>
public interface IHeadBubbleOwner
{
    int GetProcessDeviceId();

    void HandleBubbleClicked(Obj_HeadBubble_Order order);
}
