using System.Numerics;
using Engine;
using GameModule.SceneLogic.SolidObjTouch;

namespace Kvb.Ui.GameModule.Obj
{
    public enum EColliderAgentType
    {
        E_UseSpriteRenderer = 0,
        E_FixedCollider = 1,
    }

    /// <summary>The touchable part of a world object: its collider and whom a hit on it belongs to.</summary>
    public class ObjColliderAgent : Behaviour
    {
        public SpriteRenderer? m_SourceSpriteRenderer;
        public EColliderAgentType m_AgentType;
        public Collider2D? m_FixedCollider;

        [NotCopied]
        public Collider2D? ObjCollider;

        [NotCopied]
        public ISolidTouchable? SolidTouchable;

        public override void Awake()
        {
            if (m_AgentType == EColliderAgentType.E_UseSpriteRenderer)
                ObjCollider = GameObject.GetComponent<PolygonCollider2D>() ?? AddPolygon();
            else
                ObjCollider = m_FixedCollider;
            if (ObjCollider == null) return;
            ObjCollider.IsTrigger = true;
            if (ObjCollider is PolygonCollider2D polygon) polygon.AutoTiling = true;
        }

        // One made ahead joins the object now, as one made here would: it registers as it is added.
        private PolygonCollider2D AddPolygon()
            => WorldState.Current.CollidersMadeAhead.TryPop(out var made) ? GameObject.AddComponent(made) : GameObject.AddComponent<PolygonCollider2D>();

        /// <summary>
        /// Has polygons made for as many touchable parts that will wake without one, as a copy made
        /// ahead wakes in play: made then, each part's polygon is the bulk of what its waking costs.
        /// </summary>
        public static void MakePolygonsAhead(int count)
        {
            var made = WorldState.Current.CollidersMadeAhead;
            for (var i = 0; i < count; i++) made.Push(new PolygonCollider2D());
        }

        /// <summary>Drops the polygons made ahead and not taken.</summary>
        public static void DropPolygonsMadeAhead() => WorldState.Current.CollidersMadeAhead.Clear();

        /// <summary>Whether this part makes its polygon as it wakes: it has not woken yet and its object has none.</summary>
        public bool WakesWithNewPolygon => ObjCollider == null && m_AgentType == EColliderAgentType.E_UseSpriteRenderer && GameObject.GetComponent<PolygonCollider2D>() == null;

        /// <summary>How many parts under an object make their polygon as they wake.</summary>
        public static int NewPolygonsUnder(GameObject root)
        {
            var count = 0;
            foreach (var agent in root.GetComponentsInChildren<ObjColliderAgent>(true))
                if (agent.WakesWithNewPolygon) count++;
            return count;
        }

        /// <summary>
        /// Fits the polygon to the renderer's sprite. Sprites carry no physics outline here, so the
        /// outline is the sprite's rectangle around its pivot; without a sprite the collider keeps its shape.
        /// </summary>
        public void ResetCollider()
        {
            if (ObjCollider == null || m_AgentType == EColliderAgentType.E_FixedCollider) return;
            m_SourceSpriteRenderer ??= GameObject.GetComponent<SpriteRenderer>();
            var sprite = m_SourceSpriteRenderer?.Sprite;
            if (sprite != null && ObjCollider is PolygonCollider2D polygon)
            {
                var size = sprite.Size;
                var min = -new Vector2(sprite.Pivot.X * size.X, sprite.Pivot.Y * size.Y);
                var max = min + size;
                polygon.PathCount = 1;
                ReadOnlySpan<Vector2> outline = [min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y)];
                polygon.SetPath(0, outline);
            }
            ObjCollider.Enabled = true;
        }
    }
}
