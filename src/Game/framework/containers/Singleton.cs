using System.Reflection;
using System.Runtime.ExceptionServices;

/// <summary>
/// A shared instance of a plain class, made on first use and kept for the run. The lock is
/// taken only while the instance is missing; a failing constructor leaves it missing, so the
/// next read tries again.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? sInstance;
    private static readonly object sysObject = new();

    protected Singleton()
    {
    }

    public static T Instance
    {
        get
        {
            var instance = Volatile.Read(ref sInstance);
            if (instance != null) return instance;
            lock (sysObject)
            {
                sInstance ??= Create();
                return sInstance;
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
