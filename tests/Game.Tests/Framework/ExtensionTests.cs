/*
 * Checks the extension helpers for enums, dictionaries and scene objects, mainly what they do with
 * null, duplicates and objects of the wrong kind. Scene objects need a running engine, so each
 * test gets its own headless host.
 */
using Engine;
using Engine.Hosting;

namespace Game.Tests.Framework;

public sealed class ExtensionTests : IDisposable
{
    /// <summary>
    /// The first member is 7, so its value cannot be confused with its position, 0.
    /// </summary>
    private enum Sample { Seven = 7 }

    private sealed class Marker : Behaviour { }

    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ToInt_gives_the_enum_value_and_zero_for_none()
    {
        Assert.Equal(7, Sample.Seven.ToInt());
        Assert.Equal(0, ((Enum?)null).ToInt());
    }

    [Fact]
    public void Add_Ex_keeps_a_present_value()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };

        // The result tells whether the value was added: the present "a" gives false and keeps 1.
        Assert.False(map.Add_Ex("a", 2));
        Assert.True(map.Add_Ex("b", 3));
        Assert.Equal(1, map["a"]);
    }

    [Fact]
    public void DoAddComponent_adds_once_and_accepts_a_component_for_its_object()
    {
        var go = new GameObject("holder");

        var first = go.DoAddComponent<Marker>();
        // Goes from the transform to its GameObject and finds the Marker already there.
        var viaComponent = go.Transform.DoAddComponent<Marker>();

        Assert.NotNull(first);
        Assert.Same(first, viaComponent);
        Assert.Single(go.GetComponents<Marker>());
        Assert.Null(((object?)null).DoAddComponent<Marker>());
        // An object outside the scene gives null, not an exception.
        Assert.Null("not a scene object".DoAddComponent<Marker>());
    }

    [Fact]
    public void DoSetLayer_sets_children_only_when_recursive()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);

        parent.Transform.DoSetLayer(Define_Layer.Layer.UI, false);
        // The child keeps layer 0 while the parent moves to 5.
        Assert.Equal((5, 0), (parent.Layer, child.Layer));

        parent.DoSetLayer(Define_Layer.Layer.UIModel, true);
        Assert.Equal((9, 9), (parent.Layer, child.Layer));
    }
}
