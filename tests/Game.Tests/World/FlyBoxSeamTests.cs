/*
 * Checks the hand-over between saved fly boxes and the world's buffered events, without creating
 * any box object. The constructor replaces the event handler with one that records kind, data and
 * the number of map items standing at that moment. That count is what proves the order: events
 * must be handled after the items are placed.
 */
using GameServer;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

public sealed class FlyBoxSeamTests : IDisposable
{
    private readonly WorldFixture _w = new();
    private readonly List<(EMainWorldBufferedEventType Kind, string Data, int ItemsStanding)> _handled = new();

    /// <summary>
    /// The data is joined into one string so that tuples compare by value; an array inside them
    /// would compare by reference.
    /// </summary>
    public FlyBoxSeamTests()
        => MainWorldServices.HandleBufferedEvent = (kind, data) => _handled.Add((kind, string.Join(",", data), _w.Manager.TotalMapItem.Count));

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The boxes are made before the restart, so the events can come just from the saved records.
    /// </summary>
    [Fact]
    public void SavedBoxesBecomeBufferedEventsOnceTheMapItemsStand()
    {
        var boxes = ServerFlyBox.Instance;
        var victory = boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBox, EMapItemTypeId.E_Non, [A1, A2]);
        var award = boxes.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, [B1]);
        _w.Restart();

        _w.LoadWorld((A1, 5, 5), (B1, 6, 6));

        // Both boxes, newest first, each seeing the two items already placed.
        Assert.Equal(
            [
                (EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, $"1,{award},{B1}", 2),
                (EMainWorldBufferedEventType.E_Pop_FlyBox, $"0,{victory},{(int)EMapItemTypeId.E_Non},{A1},{A2}", 2),
            ],
            _handled);
    }

    [Fact]
    public void ABoxMadeWhileTheWorldStandsReachesItsBufferAndTheWorldLetsGoWhenDestroyed()
    {
        _w.LoadWorld();
        Assert.Same(_w.World, MainWorldLink.Current);

        var id = ServerFlyBox.Instance.PopFlyBoxInScreen([A3, A3]);
        _w.Host.Step();
        // The first number repeats the event kind, then follow the box id and its items. The item
        // count is left out of this comparison because the world is empty.
        Assert.Equal((EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, $"1,{id},{A3},{A3}"), (_handled.Single().Kind, _handled.Single().Data));

        Engine.EngineObject.DestroyImmediate(_w.World.GameObject);
        Assert.Null(MainWorldLink.Current);
    }
}
