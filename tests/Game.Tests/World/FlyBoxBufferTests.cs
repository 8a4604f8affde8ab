/*
 * Follows fly boxes from the server's records to the objects floating in the world. Boxes are
 * created before the world loads, or while it stands, and the tests then compare each shown box's
 * saved id and items. The float root is supplied in a hook that runs before the world starts.
 */
using GameServer;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

public sealed class FlyBoxBufferTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public FlyBoxBufferTests()
        => _w.BeforeWorldStarts = f => f.World.m_FloatItemRoot = new Engine.GameObject("FloatItemRoot");

    public void Dispose() => _w.Dispose();

    // Each fly box standing in the world: its saved id and its items, in the order they were popped.
    private List<string> Shown()
        => _w.Floats.m_AllLightSpot.OfType<Obj_FlyBox>().Select(b => b.BaseData!.floatItemLocalizeDataId + ":" + string.Join(",", b.BaseData.ContainedMapItemId ?? [])).ToList();

    /// <summary>
    /// The award was created second yet must come first. Restarting between creation and loading
    /// means the boxes have to come from the save, not from memory.
    /// </summary>
    [Fact]
    public void SavedBoxesAreShownOnceTheMapItemsStandNewestFirst()
    {
        var boxes = ServerFlyBox.Instance;
        var victory = boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBox, EMapItemTypeId.E_Non, [A1, A2]);
        var award = boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [B1]);
        _w.Restart();

        _w.LoadWorld((A1, 5, 5), (B1, 6, 6));

        Assert.Equal([$"{award}:{B1}", $"{victory}:{A1},{A2}"], Shown());
        Assert.Equal(2, _w.Manager.TotalMapItem.Count);
    }

    [Fact]
    public void ABoxMadeWhileTheWorldStandsReachesItsBufferAndTheWorldLetsGoWhenDestroyed()
    {
        _w.LoadWorld();
        Assert.Same(_w.World, MainWorldLink.Current);

        var id = ServerFlyBox.Instance.PopFlyBoxInScreen([A3, A3]);
        // The new box waits in the world's event buffer, and one frame is enough to drain it.
        _w.Host.Step();
        Assert.Equal([$"{id}:{A3},{A3}"], Shown());

        // Destroying the world must clear the static link, or later server calls would post to a
        // dead object.
        Engine.EngineObject.DestroyImmediate(_w.World.GameObject);
        Assert.Null(MainWorldLink.Current);
    }
}
