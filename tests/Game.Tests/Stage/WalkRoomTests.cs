using Kvb.Ui.GameModule.Obj.Guest.GuestState;

namespace Game.Tests.Stage;

public class WalkRoomTests
{
    // The pool hands its walks out in turn, so every walk waiting in it needs the room, those an earlier
    // stage gave back as well as those made now; a walk taken when none waits is made as ever.
    [Theory]
    [InlineData(0, 4, 30)]
    [InlineData(2, 4, 30)]
    [InlineData(6, 4, 120)]
    public void Every_walk_waiting_after_the_reserve_has_room_for_the_longest_path(int fromBefore, int asked, int cells)
    {
        GameContext.Renew();
        var before = new GuestState_Move[fromBefore];
        for (var i = 0; i < fromBefore; i++) before[i] = GuestState_Move.Get();
        foreach (var walk in before) walk.Release();

        GuestState_Move.ReserveWithPathRoom(asked, cells);

        var waiting = Math.Max(fromBefore, asked);
        Assert.Equal(waiting, GuestState_Move.Waiting);
        var taken = new List<GuestState_Move>();
        for (var i = 0; i < waiting; i++) taken.Add(GuestState_Move.Get());
        Assert.All(taken, walk => Assert.True(walk.PathRoom >= cells, $"room for {walk.PathRoom} cells"));
        // Handed out in the order they waited in: those given back first.
        Assert.Equal(before, taken.Take(fromBefore));
        Assert.Equal(0, GuestState_Move.Get().PathRoom);
    }
}
