/// <summary>The character that carries a head bubble panel and answers a tap on it.</summary>
public interface IOrderHeadBubbleOwner
{
    int GetProcessDeviceId();

    void HandleOrderHeadBubbleClicked(OrderHeadBubblePanel panel);
}
