namespace Engine;

/// <summary>
/// A setting of one flow of work (a run of the game, one test) that outlives engine contexts: what a
/// flow sets, the work it starts afterwards sees, and flows running beside it do not. A flow that
/// never set it sees the process's default.
/// </summary>
public sealed class FlowLocal<T>
{
    private sealed class Holder(T value)
    {
        public T Value = value;
    }

    private readonly AsyncLocal<Holder?> _flow = new();
    private readonly Func<T> _initial;
    private Holder? _process;

    public FlowLocal(Func<T> initial) => _initial = initial;

    public FlowLocal(T initial) : this(() => initial) { }

    private Holder Process
    {
        get
        {
            if (_process is { } made) return made;
            Interlocked.CompareExchange(ref _process, new Holder(_initial()), null);
            return _process;
        }
    }

    /// <summary>The flow's value, or the process's when the flow never set one.</summary>
    public T Value
    {
        get => (_flow.Value ?? Process).Value;
        // The holder is shared with the work this flow already started, so they see the change too.
        set
        {
            if (_flow.Value is { } own) own.Value = value;
            else _flow.Value = new Holder(value);
        }
    }

    /// <summary>Whether this flow set its own value (else it reads the process's).</summary>
    public bool IsSetInFlow => _flow.Value != null;
}
