/*
 * Answers every input query with a constant idle state, so under it only scripted fingers make
 * touches.
 */
using System.Numerics;

namespace Engine;

internal sealed class NullInput : IInputDevice
{
    public Vector2 MousePosition => Vector2.Zero;
    public bool IsMouseButtonDown(MouseButton button) => false;
    public bool WasMouseButtonPressed(MouseButton button) => false;
    public bool WasMouseButtonReleased(MouseButton button) => false;
    /// <summary>
    /// Empty, not null, because TouchInput passes it to AddRange each frame.
    /// </summary>
    public IReadOnlyList<ButtonEdge> ButtonEdges => [];
    public float WheelDelta => 0;
    public bool IsKeyDown(Key key) => false;
    public bool WasKeyPressed(Key key) => false;
}
