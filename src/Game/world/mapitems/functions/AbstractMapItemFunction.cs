using GameModule;

public enum EMapItemFunctionType
{
    E_Non = 0,
    E_GestureMove = 1,
    E_Merge = 2,
    E_RecoverProcudce = 3,
    E_Havest = 4,
    E_Build = 5,
    E_Add = 6,
    E_BeAdd = 7,
    E_Collect = 8,
}

/// <summary>
/// One thing a kind of map item can do, made from one operation group of its table row. It reacts
/// to the touches and ticks of its item and asks the item's exists state before it acts.
/// </summary>
public abstract class AbstractMapItemFunction
{
    protected AbstractMapItemFunction(Obj_MapItem owner, string? configStr)
    {
        Owner = owner;
        ParseConfigStr(configStr);
    }

    public Obj_MapItem Owner { get; }

    public abstract EMapItemFunctionType FunctionType { get; }

    public virtual void ParseConfigStr(string? configStr)
    {
    }

    /// <summary>Once, when the item's birth ends.</summary>
    public virtual void StartFunction()
    {
    }

    public virtual void Tick(TimeInfo timeInfo)
    {
    }

    /// <summary>Whether the next <see cref="Tick"/> can do anything; a function whose tick is the base's never does.</summary>
    public virtual bool HasTickWork => MayTick;

    /// <summary>
    /// Whether the function can ever have work in a tick: a kind that gives <see cref="Tick"/> work, or
    /// says for itself in <see cref="HasTickWork"/> when it has work, says so here too.
    /// </summary>
    internal virtual bool MayTick => false;

    public virtual bool HandlerClickEvent(GestureData gestureData) => true;

    public virtual bool HandlerTouchBeginEvent(GestureData gestureData) => true;

    public virtual bool HandlerTouchEndEvent(GestureData gestureData) => true;

    public virtual bool HandlerTouchMoveEvent(GestureData gestureData) => true;

    /// <summary>The touch will not end (a second finger came down): undo what its begin and moves started.</summary>
    public virtual void HandlerTouchCancelEvent(GestureData gestureData)
    {
    }

    protected bool Enabled => Owner.CheckFunctionEnableByExistsState(FunctionType);
}
