using Kvb.Ui.GameModule.Obj.Guest.GuestState;

namespace Game.Tests.Stage;

public class WalkRoomTests
{
    // The pool hands its walks out in turn, so every walk waiting in it needs the room, those an earlier
    // stage gave back as well as those made now; a walk taken when none waits is made as ever.
    [Theory]
    [InlineData(0, 4, 30, 1)]
    [InlineData(2, 4, 30, 3)]
    [InlineData(6, 4, 120, 2)]
    public void Every_walk_waiting_after_the_reserve_has_room_for_the_longest_path(int fromBefore, int asked, int cells, int places)
    {
        GameContext.Renew();
        var before = new GuestState_Move[fromBefore];
        for (var i = 0; i < fromBefore; i++) before[i] = GuestState_Move.Get();
        foreach (var walk in before) walk.Release();

        GuestState_Move.ReserveWithPathRoom(asked, cells, places);

        var waiting = Math.Max(fromBefore, asked);
        Assert.Equal(waiting, GuestState_Move.Waiting);
        var taken = new List<GuestState_Move>();
        for (var i = 0; i < waiting; i++) taken.Add(GuestState_Move.Get());
        Assert.All(taken, walk => Assert.True(walk.PathRoom >= cells, $"room for {walk.PathRoom} cells"));
        Assert.All(taken, walk => Assert.True(walk.PlacesRoom >= places, $"room for {walk.PlacesRoom} places"));
        // Handed out in the order they waited in: those given back first.
        Assert.Equal(before, taken.Take(fromBefore));
        Assert.Equal(0, GuestState_Move.Get().PathRoom);
    }

    // The waits and the walk events are pooled the same way and hold the places of the walk they carry.
    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(5, 2, 4)]
    public void Every_wait_and_walk_event_waiting_after_the_reserve_has_room_for_the_places(int fromBefore, int asked, int places)
    {
        GameContext.Renew();
        var blocks = new GuestState_Block[fromBefore];
        var events = new GuestStateEvent_GotoPosition[fromBefore];
        for (var i = 0; i < fromBefore; i++) (blocks[i], events[i]) = (GuestState_Block.Get(), GuestStateEvent_GotoPosition.Get());
        for (var i = 0; i < fromBefore; i++) { blocks[i].Release(); events[i].Release(); }

        GuestState_Block.ReserveWithRoom(asked, places);
        GuestStateEvent_GotoPosition.ReserveWithRoom(asked, places);

        var waiting = Math.Max(fromBefore, asked);
        Assert.Equal(waiting, GuestState_Block.Waiting);
        Assert.Equal(waiting, GuestStateEvent_GotoPosition.Waiting);
        for (var i = 0; i < waiting; i++)
        {
            Assert.True(GuestState_Block.Get().PlacesRoom >= places);
            Assert.True(GuestStateEvent_GotoPosition.Get().PlacesRoom >= places);
        }
    }

    // A walk's places are copied in: what the caller's array or a reused room holds later is not the walk's.
    [Fact]
    public void Places_set_are_a_copy_and_a_shorter_set_reads_only_its_own()
    {
        var source = new[] { new System.Numerics.Vector3(1, 2, 0), new System.Numerics.Vector3(3, 4, 0), new System.Numerics.Vector3(5, 6, 0) };
        var targets = new WalkTargets();
        targets.Set(source);
        source[0] = default;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), targets.Span[0]);
        Assert.Equal(3, targets.Count);

        targets.Set(source.AsSpan(2, 1));
        Assert.Equal([new System.Numerics.Vector3(5, 6, 0)], targets.Span.ToArray());
        Assert.Equal(3, targets.Room);

        targets.Clear();
        Assert.True(targets.Span.IsEmpty);
    }
}
