/// <summary>The red-dot tree as chains, each from a top node down to the leaf a checker sets.</summary>
public class RedDotLinkTable
{
    public readonly List<List<RedDotId>> RedDotLinkTableList = new()
    {
        new() { RedDotId.Task, RedDotId.Task_MainLine, RedDotId.Task_MainLine_Item },
        new() { RedDotId.Task, RedDotId.Task_Random, RedDotId.Task_Random_Item },
        new() { RedDotId.Achievement, RedDotId.Achievement_Item },
        new() { RedDotId.OrderTask, RedDotId.OrderTask_Item },
    };
}
