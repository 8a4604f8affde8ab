using Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>The sorting layers of a game in the shape of ours, as a game hands them to the host.</summary>
internal static class Layers
{
    public static readonly HostOptions Game = new()
    {
        SortingLayers = ["Default", "MW_MapItem_Normal", "MW_Foggy", "MW_MapItem_PickUp", "MW_FlyObj"],
    };
}
