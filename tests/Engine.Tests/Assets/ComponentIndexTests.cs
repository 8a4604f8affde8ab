using System.Reflection;

namespace Engine.Tests.Assets;

/// <summary>
/// The component types documents may name are read from each assembly's metadata: they are the very
/// types that loading every type of it and asking would give, whatever shape their bases take.
/// </summary>
public sealed class ComponentIndexTests
{
    // Bases of each kind the metadata holds: a type of this assembly, one of the engine's, a generic
    // one made of a type argument, and types nested in others.
    public abstract class OwnBase : Behaviour { }
    public sealed class FromOwnBase : OwnBase { }
    public class GenericBase<T> : Behaviour { public T? Value; }
    public sealed class FromGenericBase : GenericBase<int> { }
    public sealed class FromEngineGraphic : Engine.UI.Image { }
    public static class Outer
    {
        public sealed class Nested : Behaviour { }
        public sealed class NotAComponent { }
    }

    public static TheoryData<string> Assemblies => new() { typeof(Component).Assembly.GetName().Name!, typeof(ComponentIndexTests).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_metadata_gives_the_component_types_that_asking_each_type_gives(string assembly)
    {
        var asm = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assembly);
        var read = DocumentTypes.IndexedComponents(asm).Order().ToList();
        Assert.Equal(DocumentTypes.ScannedComponents(asm).Order().ToList(), read);
        Assert.NotEmpty(read);
    }

    [Fact]
    public void Documents_find_components_by_every_kind_of_base_and_not_the_rest()
    {
        foreach (var t in new[] { typeof(FromOwnBase), typeof(FromGenericBase), typeof(FromEngineGraphic), typeof(Outer.Nested) })
            Assert.Same(t, DocumentTypes.FindComponentType(t.FullName!, out _));
        foreach (var t in new[] { typeof(OwnBase), typeof(GenericBase<>), typeof(Outer.NotAComponent), typeof(Transform) })
            Assert.Null(DocumentTypes.FindComponentType(t.FullName!, out _));
    }
}
