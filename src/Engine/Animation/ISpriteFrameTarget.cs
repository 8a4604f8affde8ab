namespace Engine.Animation;

/// <summary>Something that shows one sprite at a time, so frame-strip clips can drive it.</summary>
public interface ISpriteFrameTarget
{
    Sprite? Sprite { get; set; }
}
