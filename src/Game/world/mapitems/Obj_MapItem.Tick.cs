using Engine;

/// <summary>
/// Whether an item has anything to do in the world's logic tick. Most items stand idle: their life
/// state and exists state do nothing in their update and none of their functions counts anything
/// down. The world ticks only the items in its list of ticking items (see
/// <see cref="MainWorldMapItemManager.TickItems"/>); an item joins it when it enters the world and
/// whenever one of its state machines is reached for or changes state, or a function starts counting,
/// and leaves it after a tick that found it idle.
/// </summary>
public partial class Obj_MapItem
{
    /// <summary>The manager whose list of items holds this one, and the item's slot in that manager's tick.</summary>
    internal readonly struct TickHandle(MainWorldMapItemManager manager, int slot)
    {
        public readonly MainWorldMapItemManager? Manager = manager;
        public readonly int Slot = slot;
    }

    // One field, so that waking an item reads a single place of it.
    [NotCopied] internal TickHandle m_Tick;

    /// <summary>The manager whose list of items holds this one, if any.</summary>
    internal MainWorldMapItemManager? ListedIn => m_Tick.Manager;

    /// <summary>Puts the item in its manager's list of ticking items (nothing when it is in no manager's list of items).</summary>
    public void WantTick() => m_Tick.Manager?.Want(m_Tick.Slot);

    // What a tick of the item would do may have changed.
    private void Stir() => m_Tick.Manager?.Stir(m_Tick.Slot);

    /// <summary>
    /// Whether a tick at this scale would do nothing and find the item idle, for as long as neither
    /// machine changes state: nothing but the base animation, already at the scale, and no function that
    /// may count. (A function may come to have work without its item hearing of it.)
    /// </summary>
    internal bool IsQuietAt(float scale)
        => m_OwnTick == false && m_StatesKnown && !m_LifeUpdates && !m_ExistsUpdates && !m_FunctionsMayTick
           && m_PlainAnimation && m_AnimatedScale == scale;

    /// <summary>Whether the next tick can do anything: a state or a function with work in its update.</summary>
    public bool HasTickWork()
    {
        if (m_OwnTick ??= TicksItsOwnWay(GetType())) return true;
        if (LifeStateUpdates || ExistsStateUpdates) return true;
        if (!m_FunctionsMayTick) return false;
        for (var i = 0; i < m_MapItemFunctionList.Count; i++)
            if (m_MapItemFunctionList[i].HasTickWork) return true;
        return false;
    }

    // What the item knows of its parts, kept on the item itself: a world of thousands of items ticks
    // them all without reaching into the machines, states, functions and animation of each. The
    // answers for the states hold until either machine changes state.
    [NotCopied] private bool? m_OwnTick;
    [NotCopied] private bool m_StatesKnown;
    [NotCopied] private bool m_LifeUpdates, m_ExistsUpdates;
    [NotCopied] private bool m_FunctionsMayTick;
    // The animation is the base one, whose tick only sets its speed to the tick's scale; the scale it was last given.
    [NotCopied] private bool m_PlainAnimation;
    [NotCopied] private float m_AnimatedScale = float.NaN;

    private bool LifeStateUpdates
    {
        get
        {
            if (!m_StatesKnown) KnowStates();
            return m_LifeUpdates;
        }
    }

    private bool ExistsStateUpdates
    {
        get
        {
            if (!m_StatesKnown) KnowStates();
            return m_ExistsUpdates;
        }
    }

    private void KnowStates()
    {
        m_LifeUpdates = m_StateMachine?.CurStateInstance is { } life && Updates(life);
        m_ExistsUpdates = m_MapItemExistStateAdapter?.GetStateMachine().CurStateInstance is { } exists && Updates(exists);
        m_StatesKnown = true;
    }

    // Once the item is made: its machines, functions and animation are new.
    private void LearnParts()
    {
        m_StatesKnown = false;
        m_FunctionsMayTick = false;
        for (var i = 0; i < m_MapItemFunctionList.Count; i++) m_FunctionsMayTick |= m_MapItemFunctionList[i].MayTick;
        m_PlainAnimation = C_Animation?.GetType() == typeof(Obj_Animation);
        m_AnimatedScale = float.NaN;
        Stir();
    }

    private void WatchMachines()
    {
        if (m_StateMachine != null) m_StateMachine.OnStateChange += _ => StateChanged();
        var exists = m_MapItemExistStateAdapter?.GetStateMachine();
        if (exists != null) exists.OnStateChange += _ => StateChanged();
    }

    private void StateChanged()
    {
        m_StatesKnown = false;
        Stir();
        WantTick();
    }

    // Facts of the types: which item kinds tick more than the map item does.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_OwnTick = new();

    private static bool TicksItsOwnWay(Type type)
    {
        if (type == typeof(Obj_MapItem)) return false;
        if (s_OwnTick.TryGetValue(type, out var own)) return own;
        own = type.GetMethod(nameof(Tick_Online), [typeof(TimeInfo)])?.DeclaringType != typeof(Obj_MapItem);
        s_OwnTick[type] = own;
        return own;
    }

    // A state of the bases tells whether its update does anything; any other state's update may.
    private static bool Updates(object state) => state is not IMapItemStateUpdates s || s.UpdatesInTick;
}
