using System.Reflection;
using System.Runtime.ExceptionServices;

/// <summary>
/// A shared instance of a plain class, made on first use and kept for the run: it lives in the
/// game context, so a new context makes a new one. The lock is taken only while the instance is
/// missing; a failing constructor leaves it missing, so the next read tries again.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private sealed record Entry(GameContext Context, int Forgotten, T Instance);

    // The instance last handed out, with its context: a cache of that context's entry while the
    // context has forgotten no instance since.
    private static Entry? sLast;
    private static readonly object sysObject = new();

    protected Singleton()
    {
    }

    public static T Instance
    {
        get
        {
            var context = GameContext.Current;
            var last = Volatile.Read(ref sLast);
            if (last != null && ReferenceEquals(last.Context, context) && last.Forgotten == context.SingletonsForgotten) return last.Instance;
            lock (sysObject)
            {
                var forgotten = context.SingletonsForgotten;
                var instance = context.SingletonOf<T>();
                if (instance == null)
                {
                    instance = Create();
                    context.SetSingleton(instance);
                }
                Volatile.Write(ref sLast, new Entry(context, forgotten, instance));
                return instance;
            }
        }
    }

    // A generic new() wraps constructor failures; callers should see the constructor's own error.
    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
