/*
 * Turns a scene object into a press target: Awake makes sure it has a trigger collider, and a
 * press is passed to EventOnTouchBegin with the object itself.
 */
using Engine;
using GameModule.SceneLogic.SolidObjTouch;

/// <summary>Makes any scene object touchable by the world's touch routing (world-space buttons of panels).</summary>
public class WorldTouchableObj : Behaviour, ISolidTouchable
{
    public delegate void VoidDelegate(GameObject go);

    [NotCopied]
    public VoidDelegate? EventOnTouchBegin;

    [NotCopied]
    public Collider2D? m_ObjCollider;

    public override void Awake()
    {
        // An existing collider is kept and only switched to trigger; a polygon one is added
        // otherwise.
        m_ObjCollider = GameObject.GetComponent<Collider2D>() ?? GameObject.AddComponent<PolygonCollider2D>();
        m_ObjCollider.IsTrigger = true;
    }

    public static WorldTouchableObj Get(GameObject go) => go.GetOrAddComponent<WorldTouchableObj>();

    public void OnSolidPressed() => EventOnTouchBegin?.Invoke(GameObject);

    public void OnSolidClicked()
    {
    }

    public void OnSolidUnSelected()
    {
    }

    public bool IsTouchable() => true;
}
