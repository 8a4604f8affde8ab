using System.Numerics;
using Engine;
using Kvb.Ui.GameModule.Obj;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>The polygons a stage's load makes for the touchable parts its copies wake in play.</summary>
public sealed class TouchablePartTests : IDisposable
{
    private readonly StageBed _bed = new();

    public void Dispose()
    {
        ObjColliderAgent.DropPolygonsMadeAhead();
        _bed.Dispose();
    }

    // An inactive object at the origin whose touchable part fits a polygon to its picture.
    private static GameObject Part(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<ObjColliderAgent>().m_AgentType = EColliderAgentType.E_UseSpriteRenderer;
        return go;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Parts_waking_with_polygons_made_ahead_take_them_and_are_found_in_the_order_they_woke(int ahead)
    {
        var first = Part("first");
        var second = Part("second");
        Assert.Equal(1, ObjColliderAgent.NewPolygonsUnder(first));
        ObjColliderAgent.MakePolygonsAhead(ahead);

        second.SetActive(true);
        first.SetActive(true);

        Assert.Equal(Math.Max(0, ahead - 2), WorldState.Current.CollidersMadeAhead.Count);
        foreach (var part in new[] { first, second })
        {
            var agent = part.GetComponent<ObjColliderAgent>()!;
            var polygon = Assert.Single(part.GetComponents<PolygonCollider2D>());
            Assert.Same(polygon, agent.ObjCollider);
            Assert.True(polygon.IsTrigger && polygon.AutoTiling);
            Assert.False(agent.WakesWithNewPolygon);
        }
        // Of overlapping parts at one depth, the one that woke last is found first, as without any made ahead.
        Assert.Equal(["first", "second"], Engine.Physics2D.OverlapPointAll(Vector2.Zero).Select(c => c.GameObject.Name));
    }
}
