/// <summary>The red dots of the screens: each dot's state by id; setting one raises <see cref="RedDotEventEnum.RedDotCheck"/>.</summary>
public class RedDotManager : Singleton<RedDotManager>
{
    private readonly Dictionary<RedDotId, bool> m_States = new();

    public void Init()
    {
    }

    /// <summary>False for a dot nobody has set.</summary>
    public bool GetRedDotState(RedDotId id) => m_States.TryGetValue(id, out var on) && on;

    public void SetRedDotState(RedDotId id, bool isOn)
    {
        m_States[id] = isOn;
        GameManager.eventModule?.Dispatch(RedDotEventEnum.RedDotCheck);
    }
}
