/// <summary>
/// One operation of a map item as the table gives it: its code and its config string. The
/// functions are built straight from the table cells, so nothing makes one of these today.
/// </summary>
public sealed record MapItemOperatorInfoWrapper(int OperatorType, string OperatorConfig);
