namespace Engine.UI;

/// <summary>Lets the pointer hit the raycast-target graphics of its canvas.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>True: graphics turned away from the camera are not hit.</summary>
    public bool IgnoreReversedGraphics = true;
}
