using Engine;

/// <summary>
/// The world's touch target on an object: the world's touch handling calls <see cref="TouchBegin"/> when
/// it presses the object, which runs the <see cref="EventOnTouchBegin"/> handlers with the object.
/// </summary>
public class WorldTouchableObj : Behaviour
{
    [NotCopied] public readonly List<Action<GameObject>> EventOnTouchBegin = new();

    /// <summary>The object's touchable component, added when missing.</summary>
    public static WorldTouchableObj Get(GameObject go) => go.GetOrAddComponent<WorldTouchableObj>();

    public void TouchBegin()
    {
        foreach (var handler in EventOnTouchBegin.ToArray()) handler(GameObject);
    }
}
