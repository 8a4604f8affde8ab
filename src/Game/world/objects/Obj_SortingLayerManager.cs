/*
 * Holds the sprite renderers found under one root and writes their layer and order as a group.
 * Init must come first: it walks the tree once, fills two lists matched by index and shifts each
 * renderer's own order by a base. Later changes go to the collected list, with no new walk. A
 * static helper turns height into an order, which ResetOrderByPosition applies to the group and
 * SetGOSortingByPosition to a tree without a manager.
 */
using System.Numerics;
using Engine;

namespace Kvb.Ui.GameModule.Obj
{
    /// <summary>Keeps the sprite renderers of one object on one sorting layer, re-basing their orders together.</summary>
    public class Obj_SortingLayerManager
    {
        private readonly List<SpriteRenderer> m_SPRendererList;
        private readonly List<int> m_OrignSortingOrderList;
        private string? m_SoringLayerName;
        private int m_BaseSortingOrder;
        private int m_CurSortingOrder;
        private int m_MaxOrderInLayer;
        private GameObject? m_TargetObj;

        public Obj_SortingLayerManager() : this(0)
        {
        }

        /// <summary>One with room for the renderers of an object of that many pictures.</summary>
        public Obj_SortingLayerManager(int renderers)
        {
            // Capacity only: the lists still grow when Init finds more renderers.
            m_SPRendererList = new List<SpriteRenderer>(renderers);
            m_OrignSortingOrderList = new List<int>(renderers);
        }

        public bool IsNotAutoAdd { get; } = true;

        public int CurOrderInLayer => m_CurSortingOrder;

        public int MaxOrderInLayer => m_MaxOrderInLayer;

        public string? CurSortingLayeName => m_SoringLayerName;

        public IReadOnlyList<SpriteRenderer> Renderers => m_SPRendererList;

        public void Init(GameObject root, GameObject renderRoot, string? layerName, int baseOrder)
        {
            m_SPRendererList.Clear();
            m_OrignSortingOrderList.Clear();
            m_SoringLayerName = layerName;
            m_BaseSortingOrder = baseOrder;
            m_CurSortingOrder = baseOrder;
            m_TargetObj = root;
            m_MaxOrderInLayer = 0;
            Collect(renderRoot.Transform);
        }

        /// <summary>How many renderers <see cref="Init"/> collects under that root: the room a manager made ahead is given.</summary>
        public static int SpritesUnder(Transform t)
        {
            var count = t.GameObject.TryGetComponent<SpriteRenderer>(out _) ? 1 : 0;
            for (var i = 0; i < t.ChildCount; i++) count += SpritesUnder(t.GetChild(i));
            return count;
        }

        private void Collect(Transform t)
        {
            if (t.GameObject.TryGetComponent<SpriteRenderer>(out var r))
            {
                if (!string.IsNullOrEmpty(m_SoringLayerName)) r.SortingLayerName = m_SoringLayerName;
                // The own order must be stored before the base is added below: with base 10, an
                // own order of 2 is kept as 2 and shown as 12.
                m_OrignSortingOrderList.Add(r.SortingOrder);
                r.SortingOrder = m_BaseSortingOrder + r.SortingOrder;
                if (r.SortingOrder > m_MaxOrderInLayer) m_MaxOrderInLayer = r.SortingOrder;
                m_SPRendererList.Add(r);
            }
            for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
        }

        public void SetSortingLayer(string name)
        {
            foreach (var r in m_SPRendererList) r.SortingLayerName = name;
        }

        public bool ResetSortingOrder(int baseOrder)
        {
            // The base given to Init counts as current, so asking for it again returns false and
            // leaves the orders Init set.
            if (baseOrder == m_CurSortingOrder) return false;
            m_CurSortingOrder = baseOrder;
            m_MaxOrderInLayer = 0;
            for (var i = 0; i < m_SPRendererList.Count; i++)
            {
                // IsNotAutoAdd is true and has no setter, so the stored own orders add nothing:
                // after Init with base 0 and own orders 2 and 5, a reset to 100 puts both at 100.
                var order = baseOrder + m_BaseSortingOrder + (IsNotAutoAdd ? 0 : m_OrignSortingOrderList[i]);
                m_SPRendererList[i].SortingOrder = order;
                if (order > m_MaxOrderInLayer) m_MaxOrderInLayer = order;
            }
            return true;
        }

        public bool ResetOrderByPosition()
        {
            if (m_TargetObj == null) return false;
            return ResetSortingOrder(CaculateOrderByPosition(m_TargetObj.Transform.Position));
        }

        public void ClearManager() => m_TargetObj = null;

        /// <summary>
        /// Lower on the map gives a higher order: y 1.5 becomes -1500, y -2 becomes 2000. The cast
        /// drops the fraction, so heights less than 0.001 apart can share an order.
        /// </summary>
        public static int CaculateOrderByPosition(Vector3 p) => (int)(p.Y * -1000);

        public static void SetGOSortingByPosition(GameObject go, string? layerName)
        {
            if (go.TryGetComponent<SpriteRenderer>(out var r))
            {
                if (!string.IsNullOrEmpty(layerName)) r.SortingLayerName = layerName;
                // Adds to the order already there, so a second call on the same object shifts it
                // again.
                r.SortingOrder += CaculateOrderByPosition(go.Transform.Position);
            }
            foreach (var child in go.Transform) SetGOSortingByPosition(child.GameObject, layerName);
        }
    }
}
