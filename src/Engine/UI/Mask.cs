namespace Engine.UI;

/// <summary>Clips what lies below it (drawing and pointer hits) to its rectangle.</summary>
public sealed class Mask : Behaviour
{
    public override void Awake() => GameObject.GetOrAddComponent<RectTransform>();
}
