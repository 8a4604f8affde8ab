namespace Engine;

/// <summary>
/// An asynchronous asset operation (a bundle file, an asset from a bundle). Work waits in a queue
/// that the engine drains at the end of each frame, higher <see cref="Priority"/> first, at most
/// <see cref="AssetRequests.MaxCompletionsPerFrame"/> per frame; so an operation never completes
/// inside the call that started it. Reading its result before then finishes it at once.
/// </summary>
public abstract class AssetOperation : IYieldOperation
{
    internal long Sequence;

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Higher values are served first (the loaders use 0, 1 and 2).</summary>
    public int Priority { get; set; }

    /// <summary>Raised once, when the operation completes.</summary>
    public event Action<AssetOperation>? Completed;

    /// <summary>Finishes the operation now if it is still waiting.</summary>
    protected void CompleteNow()
    {
        if (IsDone) return;
        AssetRequests.Remove(this);
        Finish();
    }

    internal void Finish()
    {
        if (IsDone) return;
        try { Execute(); }
        catch (Exception e) { Log.Exception(e, $"asset operation {GetType().Name}"); }
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Does the work; runs once, on the main thread.</summary>
    protected abstract void Execute();
}

/// <summary>The queue of waiting asset operations, drained in its slot at the end of every frame.</summary>
public static class AssetRequests
{
    /// <summary>The waiting operations of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<AssetOperation> Pending = new();
        public int MaxCompletionsPerFrame = 16;
    }

    private static List<AssetOperation> Pending => EngineContext.Current.AssetRequests.Pending;
    private static long _sequence;

    /// <summary>How many operations complete per frame at most (the rest wait for later frames).</summary>
    public static int MaxCompletionsPerFrame
    {
        get => EngineContext.Current.AssetRequests.MaxCompletionsPerFrame;
        set => EngineContext.Current.AssetRequests.MaxCompletionsPerFrame = value;
    }

    public static int PendingCount => Pending.Count;

    internal static void Enqueue(AssetOperation op)
    {
        op.Sequence = Interlocked.Increment(ref _sequence);
        Pending.Add(op);
    }

    internal static void Remove(AssetOperation op) => Pending.Remove(op);

    /// <summary>Completes the waiting operations due this frame; the engine calls it at the end of every frame.</summary>
    public static void Drain()
    {
        int budget = Math.Max(1, MaxCompletionsPerFrame);
        while (budget-- > 0 && Pending.Count > 0)
        {
            var next = Pending[0];
            foreach (var op in Pending)
                if (op.Priority > next.Priority || (op.Priority == next.Priority && op.Sequence < next.Sequence)) next = op;
            Pending.Remove(next);
            next.Finish();
        }
    }
}
