/*
 * Declares two behaviours with the same short name, told apart only by namespace.
 */
namespace Engine.Tests.Assets.One
{
    public sealed class DocTwin : Behaviour { public int Value; }
}

namespace Engine.Tests.Assets.Two
{
    public sealed class DocTwin : Behaviour { public int Value; }
}
