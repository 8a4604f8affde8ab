namespace GameServer;

/// <summary>What the area and fly box stores ask of the world map; the world provides it through <see cref="MainWorldLink.Current"/>.</summary>
public interface IMainWorldLink
{
    /// <summary>Pushes an event for the world to handle when it is shown (element 0 the kind, then ids).</summary>
    void AddBufferedEvent(float[] eventData);

    /// <summary>Opens the world area of that id; nothing when the world has no such area.</summary>
    void OpenArea(int areaId);
}

public static class MainWorldLink
{
    /// <summary>The world map while it exists; saved state is kept without it and reaches the world when it loads.</summary>
    public static IMainWorldLink? Current { get => ServerState.Current.MainWorldLink; set => ServerState.Current.MainWorldLink = value; }
}
