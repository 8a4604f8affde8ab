using Engine;
using Kvb.Ui.GameModule.Obj;

/// <summary>The world panels of a map item, in the order of its panel fields.</summary>
internal enum MapItemPanel { Operator, Countdown, Product, ProduceTimes, BuildCondition }

/// <summary>
/// The "MapItem" template as items are copied from it. Of its fifty-odd objects an item needs only a
/// few at once (its root, item root, picture, front overlay and effects component); the rest are its
/// five panels, which few items ever show, and the effect templates under "Effect", which the effects
/// component copies from each time one plays. An item's copy leaves them out: the effects component
/// copies its effects from the template's own (it never changes them), and each panel is copied into
/// the item, to its place in the template's order, the first time the item reaches for it.
/// A panel is left out only when it stands alone in the template: not the root or the item root, and
/// holding no other panel, no effects and no collider agent; otherwise every copy carries it.
/// </summary>
internal sealed class MapItemModel
{
    public readonly GameObject Template;
    public readonly IReadOnlySet<GameObject> LeftOut;
    private readonly GameObject?[] m_Panels = new GameObject?[5];

    private MapItemModel(GameObject template)
    {
        Template = template;
        var leftOut = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var root = template.Transform;
        var itemRoot = root.ChildCount > 0 ? root.GetChild(0) : null;
        m_Panels[(int)MapItemPanel.Operator] = Alone(template.GetComponentInChildren<Obj_MapItem_OperatorPanel>(true)?.GameObject);
        m_Panels[(int)MapItemPanel.Countdown] = Alone(template.GetComponentInChildren<Obj_MapItem_CountdownPanel>(true)?.GameObject);
        m_Panels[(int)MapItemPanel.Product] = Alone(template.GetComponentInChildren<Obj_MapItem_ProductPanel>(true)?.GameObject);
        m_Panels[(int)MapItemPanel.ProduceTimes] = Alone(template.GetComponentInChildren<Obj_MapItem_ProduceTimesPanle>(true)?.GameObject);
        // The item finds this panel both by its path and by its component: left out only when both are one object.
        var condition = root.Find("ItemRoot/BuildConditionPanel")?.GameObject;
        m_Panels[(int)MapItemPanel.BuildCondition] = condition != null && condition.GetComponent<Obj_MapItem_BuildConditionPanel>() != null
            && ReferenceEquals(condition.GetComponent<Obj_MapItem_BuildConditionPanel>(), template.GetComponentInChildren<Obj_MapItem_BuildConditionPanel>(true))
            ? Alone(condition) : null;
        foreach (var panel in m_Panels)
            if (panel != null) leftOut.Add(panel);
        // The effect templates: hidden children of the effects object, which only the effects component reads.
        var effects = root.Find("Effect")?.GameObject;
        if (effects != null && effects.GetComponent<MapItemEffect>() != null)
            foreach (var child in effects.Transform)
                if (!child.GameObject.ActiveSelf && child.GetComponentInChildren<MapItemEffect>(true) == null && child.GetComponentInChildren<ObjColliderAgent>(true) == null)
                    leftOut.Add(child.GameObject);
        LeftOut = leftOut;

        GameObject? Alone(GameObject? panel)
        {
            if (panel == null || panel.Transform == root || panel.Transform == itemRoot) return null;
            if (panel.GetComponentInChildren<ObjColliderAgent>(true) != null || panel.GetComponentInChildren<MapItemEffect>(true) != null) return null;
            int panels = panel.GetComponentsInChildren<Obj_MapItem_OperatorPanel>(true).Length + panel.GetComponentsInChildren<Obj_MapItem_CountdownPanel>(true).Length
                + panel.GetComponentsInChildren<Obj_MapItem_ProductPanel>(true).Length + panel.GetComponentsInChildren<Obj_MapItem_ProduceTimesPanle>(true).Length
                + panel.GetComponentsInChildren<Obj_MapItem_BuildConditionPanel>(true).Length;
            return panels == 1 ? panel : null;
        }
    }

    /// <summary>The model of the template, made once per template in the world's state.</summary>
    public static MapItemModel For(GameObject template)
    {
        var state = WorldState.Current;
        if (state.MapItemModel is { } model && ReferenceEquals(model.Template, template)) return model;
        return state.MapItemModel = new MapItemModel(template);
    }

    /// <summary>Whether an item's copy leaves the panel out.</summary>
    public bool Leaves(MapItemPanel panel) => m_Panels[(int)panel] != null;

    /// <summary>
    /// Copies the panel into an item made from this model, under the object that holds it in the
    /// template and among its siblings as there; none when the model does not leave it out or the
    /// item has no such place.
    /// </summary>
    public GameObject? CopyPanel(MapItemPanel panel, Transform item)
    {
        var source = m_Panels[(int)panel];
        if (source == null) return null;
        var sourceParent = source.Transform.Parent!;
        var parent = sourceParent == Template.Transform ? item : item.Find(PathBelowRoot(sourceParent));
        if (parent == null) return null;
        var copy = EngineObject.Instantiate(source, parent);
        int place = source.Transform.GetSiblingIndex(), index = 0;
        foreach (var sibling in parent)
        {
            if (sibling == copy.Transform) continue;
            var inTemplate = sourceParent.Find(sibling.Name);
            if (inTemplate != null && inTemplate.GetSiblingIndex() < place) index++;
        }
        copy.Transform.SetSiblingIndex(index);
        return copy;
    }

    private string PathBelowRoot(Transform t)
    {
        var path = t.Name;
        for (var p = t.Parent; p != null && p != Template.Transform; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }
}
