/*
 * Checks that merging the top items of a chain yields a role on the account and a character in the
 * world instead of a map item. The tests drive the fixture's world by drags or a direct manager
 * call, then compare the live layout, the saved data and PlayerGuest. The role id outlives a
 * restart, while the character does not.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using GameServer;
using GameServer.User;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

public sealed class WorldRoleTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    private static List<int> Roles => Data.User.RoleIdList;

    [Fact]
    public void ThreeOfTheChainTopGiveTheRoleAndShowItsCharacterAtTheTarget()
    {
        var announced = new List<(int, Vector3Int)>();
        // The chef dragged from (2, 2) joins the two neighbours at (5, 5) and (6, 5) to make
        // three; B1 stands apart and must be all that remains.
        _w.LoadWorld((Chef, 5, 5), (Chef, 6, 5), (Chef, 2, 2), (B1, 10, 8));
        GameManager.eventModule.AddListener<int, Vector3Int>(GameDefine_Event.E_OnWorldGeneratedRole, (id, cell) => announced.Add((id, cell)));

        _w.Drag(2, 2, 5, 5);

        // No map item comes of it: the role goes to the account and stands on the target cell as a character.
        Assert.Equal([(B1, 10, 8)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
        Assert.Equal([ChefRole], Roles);
        Assert.Contains(((int)PlayerOperationType.BeforeCompositeRole, ChefRole, 1), _w.Operations);
        Assert.Equal([(ChefRole, new Vector3Int(5, 5, 0))], announced);

        var role = _w.Manager.PlayerGuest;
        Assert.NotNull(role);
        Assert.True(role.GameObject.ActiveInHierarchy);
        Assert.Equal(ChefRole, role.BaseData!.DataId);
        Assert.Same(_w.World.MapItemRoot, role.Transform.Parent);
        Assert.Equal(Vector3.One, role.Transform.LocalScale);
        // Mapping the position back to a cell checks the placement without fixing the exact offset
        // inside the cell.
        var cell = _w.Items.WorldToCell(role.Transform.Position);
        Assert.Equal((5, 5), (cell.X, cell.Y));

        // It idles on the map items' sorting layer as a skeleton whose parts have their pictures, and breathes.
        var skeleton = role.GameObject.GetComponentInChildren<SkeletonAnimation>()!;
        Assert.Equal(("idle", true, false), (skeleton.AnimationName, skeleton.Loop, skeleton.IsComplete));
        var drawing = role.GameObject.GetComponentInChildren<SkeletonRenderer>()!;
        Assert.Equal(("MW_MapItem_Normal", 0), (drawing.SortingLayerName, drawing.SortingOrder));
        Assert.All(drawing.Parts, p => Assert.NotNull(p!.Sprite));
        var body = drawing.Parts.Single(p => p!.Name == "body")!;
        var breath = new List<float>();
        // Thirty steps of 0.05 s sample 1.5 s of the idle animation.
        for (var i = 0; i < 30; i++)
        {
            _w.Host.Step(0.05f);
            breath.Add(body.Transform.LocalScale.Y);
        }
        Assert.All(breath, y => Assert.InRange(y, 1f - 1e-4f, 1.04f + 1e-4f));
        // The range check alone would pass for a motionless body, so the height must also vary by
        // more than half of the 0.04 allowed.
        Assert.True(breath.Max() - breath.Min() > 0.02f);
    }

    [Fact]
    public void AfterARestartTheRoleIsStillOwnedAndNoCharacterIsMadeFromTheSave()
    {
        _w.LoadWorld((Chef, 5, 5), (Chef, 6, 5), (Chef, 2, 2));
        using (var log = Log.Capture())
        {
            _w.Drag(2, 2, 5, 5);
            // The character must exist before the restart, or its absence afterwards would prove
            // nothing; logged errors become the failure message.
            Assert.True(_w.Manager.PlayerGuest != null, string.Join("\n", log.Errors));
        }

        _w.Restart();
        _w.LoadWorld();

        // Read from the stored record rather than from the live user data, so it proves that the
        // role was saved.
        Assert.Equal([ChefRole], RecordJson.Load<UserData>(ServerUser.USER_LOCALIZE_KEY)!.RoleIdList);
        Assert.Null(_w.Manager.PlayerGuest);
        Assert.Empty(_w.Layout());
    }

    [Fact]
    public void ARoleWithoutARowIsLoggedAndShowsNothing()
    {
        _w.LoadWorld();
        using var log = Log.Capture();
        // The id has no role row, so the call returns null and logs the id instead of throwing,
        // and PlayerGuest stays unset.
        Assert.Null(_w.Manager.GenerateMainWorldRole(10000099, new Vector3Int(3, 3, 0)));
        Assert.True(log.Contains("no role row 10000099"));
        Assert.Null(_w.Manager.PlayerGuest);
    }
}
