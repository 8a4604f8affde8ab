using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen, in screen pixels (origin top left, y down).</summary>
public sealed class Touch
{
    internal Touch(int id, Vector2 position) => Begin(id, position);

    // A new finger in this object: one that ended and that nothing holds any more is taken again.
    internal Touch Begin(int id, Vector2 position)
    {
        Id = id;
        Position = PreviousPosition = StartPosition = position;
        Phase = TouchPhase.Began;
        CapturedObject = null;
        Blocked = false;
        return this;
    }

    public int Id { get; private set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PreviousPosition { get; internal set; }
    public Vector2 StartPosition { get; private set; }
    public TouchPhase Phase { get; internal set; }

    /// <summary>The object that the capture hook took the touch for, if any.</summary>
    public GameObject? CapturedObject { get; internal set; }

    /// <summary>A touch that began over something that keeps touches for itself (a user interface) reaches no recognizer.</summary>
    public bool Blocked { get; internal set; }

    public override string ToString() => $"touch {Id} {Phase} at {Position}";
}
