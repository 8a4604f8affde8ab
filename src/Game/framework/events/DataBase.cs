/// <summary>
/// Base of the in-memory data models. <see cref="OnDataChange"/> holds the change listeners as a
/// <see cref="DataExtension.DataEventAction{T1,T2}"/> of the concrete model type, set through <see cref="DataExtension"/>.
/// </summary>
public abstract class DataBase
{
    public Delegate? OnDataChange;

    protected DataBase()
    {
    }

    /// <summary>Runs once, right after the data centre creates the model and before it is registered.</summary>
    public virtual void Init()
    {
    }

    public virtual void CleanUp()
    {
    }

    /// <summary>Runs on every scene load and every close of the current scene.</summary>
    public virtual void CleanupOnSceneChanged()
    {
    }
}
