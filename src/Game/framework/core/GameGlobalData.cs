namespace GameData;

public static class GameGlobalData
{
    /// <summary>The world's removal mode (the shovel): a touched map item is removed instead of used.</summary>
    public static bool isBrokenState { get => GameContext.Current.IsBrokenState; set => GameContext.Current.IsBrokenState = value; }
}
