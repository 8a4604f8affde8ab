/// <summary>How a float item moves; pooled.</summary>
public interface IFloatItemAction
{
    void SetFloatItem(Obj_FloatItem item);

    void StartAction();

    void StopAction();

    void PauseAction();

    void ResumeAction();

    void UpdateActon(TimeInfo timeInfo);

    void Release();
}

/// <summary>Base of the float item actions: keeps the item, does nothing by default.</summary>
public abstract class AbstractFloatItemAction<T> : ReferenceObject<T>, IFloatItemAction where T : AbstractFloatItemAction<T>, new()
{
    protected Obj_FloatItem? m_OwnerItem;

    public virtual void SetFloatItem(Obj_FloatItem item) => m_OwnerItem = item;

    public virtual void StartAction()
    {
    }

    public virtual void StopAction()
    {
    }

    public virtual void PauseAction()
    {
    }

    public virtual void ResumeAction()
    {
    }

    public virtual void UpdateActon(TimeInfo timeInfo)
    {
    }

    public override void CleanUp() => m_OwnerItem = null;
}
