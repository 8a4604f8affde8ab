using System.Numerics;

namespace Engine;

/// <summary>Raw pointer and keyboard state of the current frame.</summary>
public interface IInputDevice
{
    /// <summary>Pointer position in window pixels (origin top left).</summary>
    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(MouseButton button);
    bool WasMouseButtonPressed(MouseButton button);
    bool WasMouseButtonReleased(MouseButton button);
    /// <summary>
    /// The button presses and releases since the last frame, in the order they happened, each where
    /// it happened: a press and release between two frames are both here though the level never showed them.
    /// </summary>
    IReadOnlyList<ButtonEdge> ButtonEdges { get; }
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    float WheelDelta { get; }
    bool IsKeyDown(Key key);
    bool WasKeyPressed(Key key);
}
