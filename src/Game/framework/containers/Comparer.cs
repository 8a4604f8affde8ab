namespace GameCore;

/// <summary>
/// Wraps a comparison function for the ordered dictionaries' Sort. Kept out of the global
/// namespace so that it does not hide the standard library's comparer of the same name.
/// </summary>
public class Comparer<T> : IComparer<T>
{
    private readonly Comparison<T>? comparison;

    public Comparer(Comparison<T>? comparison)
    {
        this.comparison = comparison;
    }

    public bool IsVaild => comparison != null;

    public virtual int Compare(T? x, T? y) => comparison!(x!, y!);
}
