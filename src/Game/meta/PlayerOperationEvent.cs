/// <summary>
/// Offers an Init that does nothing and holds no state.
/// </summary>
public class PlayerOperationEvent
{
    public void Init()
    {
    }
}
