/*
 * Plays animations on a world object through the AnimatorCtrl that InitAnimation obtains for its
 * game object, either from an animation table row or by name. Until InitAnimation has run, both
 * PlayAnim overloads return false and Tick does nothing. The sorting and skeleton-part calls do
 * nothing here.
 */
using GameTable;
using Kvb.Ui.GameModule.Obj;

/// <summary>The animation adapter of world objects without a character of their own.</summary>
public class Obj_Animation : IObjAnimation
{
    private Obj? mObj;
    private Action<bool>? EventAnimationLoadOver;
    // A control made ahead with the object's component, added if its object has none.
    private AnimatorCtrl? m_Made;

    public Obj_Animation(AnimatorCtrl? made = null) => m_Made = made;

    public AnimatorCtrl? AnimatorCtrl { get; private set; }

    public void AddAnimationLoadOverListener(Action<bool> callback) => EventAnimationLoadOver += callback;

    public void InitAnimation(Obj obj)
    {
        // The first object stays bound; a later call with another one still works on the first.
        mObj ??= obj;
        AnimatorCtrl = AnimatorCtrl.Get(mObj.GameObject, m_Made);
        m_Made = null;
        // The list is detached before it runs, so a listener hears one load, and one added during
        // the call waits for the next InitAnimation.
        var listeners = EventAnimationLoadOver;
        EventAnimationLoadOver = null;
        listeners?.Invoke(true);
    }

    public void Tick(TimeInfo timeInfo) => AnimatorCtrl?.SetAnimSpeed(timeInfo.TickScale);

    public bool PlayAnim(int animId)
    {
        if (animId <= 0) return false;
        var row = TableManager.GetAnimationByID(animId);
        if (row == null || AnimatorCtrl == null) return false;
        // Table animations are looped; the overload by name lets the caller choose.
        AnimatorCtrl.CrossFade(row.AinmName, true);
        return true;
    }

    /// <summary>Every animation row may play on these objects.</summary>
    public bool CheckCondition(TableAnimation row) => true;

    public bool PlayAnim(string animName, bool isLoop)
    {
        if (string.IsNullOrEmpty(animName) || AnimatorCtrl == null) return false;
        AnimatorCtrl.CrossFade(animName, isLoop);
        return true;
    }

    public void SetOrderLayer(string sortingLayerName, int orderInLayer)
    {
    }

    public void SetSpinePartsEnabled(bool enabled)
    {
    }

    public void SetSpineGroupLocalPosition(string sortingLayerName, float[] positions)
    {
    }

    public void Destroy() => EventAnimationLoadOver = null;
}
