using System.Numerics;

/// <summary>
/// What the guide's forms and the reward bubbles ask of the world map, which lies above the UI:
/// whether it is on screen, where its cells and items are, and its event buffer. Start-up wires it.
/// </summary>
public interface IUiWorldView
{
    /// <summary>Whether the world map is the scene on screen (not a canteen, not a scene change).</summary>
    bool IsWorldShown();

    /// <summary>The screen point (pixels, y down) of the centre of a world cell; null while no world is shown.</summary>
    Vector2? GuideCellOnScreen(Vector2 cell);

    /// <summary>
    /// The cell of the shown map item of an id that lies nearest a cell, leaving out the cells next to a
    /// second cell (the pair a dragged item is to join); null when the world shows none.
    /// </summary>
    Vector2? GuideItemCell(int itemId, Vector2 near, Vector2 awayFrom);

    /// <summary>Hands a buffered event to the world (element 0 its kind), as the reward bubbles post their fly boxes.</summary>
    void PostWorldEvent(float[] data);
}
