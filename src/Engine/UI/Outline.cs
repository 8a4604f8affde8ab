using System.Numerics;

namespace Engine.UI;

/// <summary>Draws the text of its object four more times, offset by <see cref="EffectDistance"/>, behind it.</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor = new(0, 0, 0, 0.5f);
    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance = new(1, -1);
}
