namespace GameEvent.SystemEvent;

/// <summary>The bus key of functions opening during play; the argument is a <see cref="SystemFunctionEvent"/>.</summary>
public enum SystemFunctionEventEnum
{
    OpenFunction = 0,
}

/// <summary>The functions opened by one condition unlock, in table order.</summary>
public class SystemFunctionEvent
{
    public List<FunctionEnum> openSystemList = new();
}
