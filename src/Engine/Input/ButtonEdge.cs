using System.Numerics;

namespace Engine;

/// <summary>A press (<see cref="Down"/>) or release of a pointer button, with where the pointer was when it happened.</summary>
public readonly record struct ButtonEdge(MouseButton Button, bool Down, Vector2 Position);
