using System.Numerics;
using Engine;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// Base of the items that hover over the map (light spots and fly boxes): its picture is the first
/// child's sprite and a touch on its collider belongs to it; the world's float-item control state
/// hands it the touch.
/// </summary>
public class Obj_FloatItem : Obj
{
    [NotCopied] public SpriteRenderer? m_ItemObjRenderer;
    [NotCopied] public ObjColliderAgent? m_ColliderAgent;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        if (baseData.ParentRoot != null) Transform.SetParent(baseData.ParentRoot, false);
        Transform.LocalPosition = baseData.Position;
        m_ItemObjRenderer ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<SpriteRenderer>() : null;
        m_ColliderAgent ??= GameObject.GetComponentInChildren<ObjColliderAgent>(true);
        if (m_ColliderAgent != null)
        {
            m_ColliderAgent.SolidTouchable = this;
            m_ColliderAgent.ResetCollider();
        }
    }

    public virtual void OnPendingBegan()
    {
    }

    public virtual void OnPendingExecute(Vector3 worldPosition)
    {
    }

    public virtual void OnPendingEnded()
    {
    }

    public virtual void OnItemClicked()
    {
    }

    public virtual void UpdateMapItemIcon()
    {
    }

    public void SetSortingLayer(string layerName)
    {
        foreach (var renderer in GameObject.GetComponentsInChildren<SpriteRenderer>(true)) renderer.SortingLayerName = layerName;
    }
}
