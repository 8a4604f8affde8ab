/// <summary>
/// Lets a value supply its own two keys, whose types may differ.
/// </summary>
public interface IDicValueKey<TKeyFirst, TKeySecond>
{
    TKeyFirst KeyFirst { get; }
    TKeySecond KeySecond { get; }
}
