using Engine.Hosting;

/// <summary>The game's name, window title and sorting layers, handed to the host at start.</summary>
public static class GameIdentity
{
    public const string Title = "Tilewood Bistro";
    public const string AppName = "Tilewood";

    /// <summary>The world's sorting layers in draw order: ground items, fog over them, a picked-up item, flying objects.</summary>
    public static readonly IReadOnlyList<string> SortingLayers =
        ["Default", "MW_MapItem_Normal", "MW_Foggy", "MW_MapItem_PickUp", "MW_FlyObj"];

    public static HostOptions HostOptions { get; } = new()
    {
        Title = Title, AppName = AppName, SortingLayers = SortingLayers,
        SaveAccountKey = GameServer.User.ServerUser.USER_LOCALIZE_KEY,
        Milestones = [Define_Milestone.Login, Define_Milestone.World],
    };
}
