namespace Engine;

/// <summary>
/// A tile asset, shared by every cell that shows it. Subclasses carry their own fields (set from a
/// map's custom tile properties) and may pick the sprite per cell and time.
/// </summary>
public abstract class TileBase : EngineObject
{
    /// <summary>The sprite the cell shows at <paramref name="time"/> seconds; null shows nothing.</summary>
    public abstract Sprite? GetSprite(Vector3Int cell, Tilemap tilemap, float time);

    /// <summary>The tile's own tint, multiplied with the cell's colour.</summary>
    public virtual Color GetColor(Vector3Int cell, Tilemap tilemap) => Color.White;
}

/// <summary>A tile showing one sprite with a tint.</summary>
public class Tile : TileBase
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    public override Sprite? GetSprite(Vector3Int cell, Tilemap tilemap, float time) => Sprite;
    public override Color GetColor(Vector3Int cell, Tilemap tilemap) => Color;
}

/// <summary>A tile cycling through its sprites at <see cref="AnimationSpeed"/> frames per second, or by per-frame durations.</summary>
public class AnimatedTile : Tile
{
    public List<Sprite> AnimatedSprites = new();
    /// <summary>Seconds per frame, one per sprite; empty: every frame lasts 1 / <see cref="AnimationSpeed"/>.</summary>
    public List<float> FrameDurations = new();
    public float AnimationSpeed = 1f;
    public float AnimationStartTime;

    public override Sprite? GetSprite(Vector3Int cell, Tilemap tilemap, float time)
    {
        var frames = Frames(cell, tilemap);
        if (frames.Count == 0) return Sprite;
        float t = time - AnimationStartTime;
        if (t < 0) return frames[0];
        if (FrameDurations.Count == frames.Count)
        {
            float total = 0;
            foreach (var d in FrameDurations) total += d;
            if (total <= 0) return frames[0];
            t = Mathf.Repeat(t, total);
            for (int i = 0; i < frames.Count; i++)
            {
                if (t < FrameDurations[i]) return frames[i];
                t -= FrameDurations[i];
            }
            return frames[^1];
        }
        if (AnimationSpeed <= 0) return frames[0];
        return frames[(int)(t * AnimationSpeed) % frames.Count];
    }

    /// <summary>The frames shown at a cell; subclasses with several animation groups pick one here.</summary>
    protected virtual IReadOnlyList<Sprite> Frames(Vector3Int cell, Tilemap tilemap) => AnimatedSprites;
}
