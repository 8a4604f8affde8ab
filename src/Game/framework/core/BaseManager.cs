using Engine;

/// <summary>
/// Base of the module managers. <see cref="GameManager"/> calls <see cref="InternalTick"/> on
/// every manager each frame: <see cref="Tick"/> always, <see cref="TickLogic"/> only while the
/// manager's logic tick is switched on, with the manager's own time scale.
/// </summary>
public class BaseManager : Behaviour
{
    private float _tickLogicScale = 1;
    private bool mIsTickLogicActive;
    protected readonly LogicBase _logic = new();

    protected virtual void Tick(TimeInfo info)
    {
    }

    protected virtual void TickLogic(TimeInfo info)
    {
    }

    /// <summary>Runs once, after every manager exists.</summary>
    public virtual void StartLogic()
    {
    }

    public virtual void CleanUp()
    {
    }

    /// <summary>Drops scene-bound state; runs on every scene load and every close of the current scene.</summary>
    public virtual void CleanUpOnSceneChange()
    {
    }

    public virtual void RegisterEvent<T>(T data, DataExtension.DataEventAction<T, DataEventArg> action) where T : DataBase
        => _logic.RegisterEvent(data, action, true);

    public void SetTickLogicActive(bool isActive) => mIsTickLogicActive = isActive;

    /// <summary>Never below 0: a negative scale is stored as 0.</summary>
    public float TickLogicScale
    {
        get => _tickLogicScale;
        set => _tickLogicScale = value < 0 ? 0 : value;
    }

    internal void InternalTick(TimeInfo info)
    {
        Tick(info);
        if (mIsTickLogicActive) TickLogic(new TimeInfo(_tickLogicScale, info._ElapseSecond));
    }
}
