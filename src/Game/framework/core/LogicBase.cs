/// <summary>The companion through which managers, forms and world objects register data-change listeners.</summary>
public class LogicBase
{
    public void RegisterEvent<T>(T data, DataExtension.DataEventAction<T, DataEventArg> action, bool isRegister) where T : DataBase
        => DataExtension.SetChangeEvent(data, action, isRegister);
}
