/// <summary>Null-safe calls of the framework's callbacks: a missing callback is skipped.</summary>
public static class Define_Delegate
{
    public static void DoAction(Action? action) => action?.Invoke();
    /// <summary>
    /// A lambda, method group or bare null fits both this overload and the Action one, so callers
    /// have to pass a typed delegate.
    /// </summary>
    public static void DoAction(EventAction? action) => action?.Invoke();
    /// <summary>
    /// Only the call is skipped for a null action; the caller has already evaluated the arguments,
    /// including any side effects.
    /// </summary>
    public static void DoAction<T0>(EventAction<T0>? action, T0 t0) => action?.Invoke(t0);
    public static void DoAction<T0, T1>(EventAction<T0, T1>? action, T0 t0, T1 t1) => action?.Invoke(t0, t1);
    public static void DoAction<T0, T1, T2>(EventAction<T0, T1, T2>? action, T0 t0, T1 t1, T2 t2) => action?.Invoke(t0, t1, t2);
    public static void DoAction<T0, T1, T2, T3>(EventAction<T0, T1, T2, T3>? action, T0 t0, T1 t1, T2 t2, T3 t3) => action?.Invoke(t0, t1, t2, t3);
    public static void DoAction<T0, T1, T2, T3, T4>(EventAction<T0, T1, T2, T3, T4>? action, T0 t0, T1 t1, T2 t2, T3 t3, T4 t4) => action?.Invoke(t0, t1, t2, t3, t4);
    public static void DoAction<T0, T1, T2, T3, T4, T5>(EventAction<T0, T1, T2, T3, T4, T5>? action, T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5) => action?.Invoke(t0, t1, t2, t3, t4, t5);

    /// <summary>
    /// A missing callback yields the default of R, and for a value type that is not null:
    /// DoFunc&lt;int&gt;(null) returns 0, which the caller cannot tell from a real 0.
    /// </summary>
    public static R? DoFunc<R>(EventFunc<R>? func) => func != null ? func() : default;
    /// <summary>
    /// If several handlers are combined in func, they run in order and the last one's result is
    /// returned.
    /// </summary>
    public static R? DoFunc<T0, R>(EventFunc<T0, R>? func, T0 t0) => func != null ? func(t0) : default;
    public static R? DoFunc<T0, T1, R>(EventFunc<T0, T1, R>? func, T0 t0, T1 t1) => func != null ? func(t0, t1) : default;
    public static R? DoFunc<T0, T1, T2, R>(EventFunc<T0, T1, T2, R>? func, T0 t0, T1 t1, T2 t2) => func != null ? func(t0, t1, t2) : default;
    public static R? DoFunc<T0, T1, T2, T3, R>(EventFunc<T0, T1, T2, T3, R>? func, T0 t0, T1 t1, T2 t2, T3 t3) => func != null ? func(t0, t1, t2, t3) : default;
    public static R? DoFunc<T0, T1, T2, T3, T4, R>(EventFunc<T0, T1, T2, T3, T4, R>? func, T0 t0, T1 t1, T2 t2, T3 t3, T4 t4) => func != null ? func(t0, t1, t2, t3, t4) : default;
    public static R? DoFunc<T0, T1, T2, T3, T4, T5, R>(EventFunc<T0, T1, T2, T3, T4, T5, R>? func, T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5) => func != null ? func(t0, t1, t2, t3, t4, t5) : default;
}
