/// <summary>One node of the red-dot tree.</summary>
public class RedDotData
{
    public RedDotId ParentId = RedDotId.None;
    public RedDotId redDotId = RedDotId.None;
    public readonly List<RedDotId> ChildIdList = new();
    public bool RedDataState;
}
