/// <summary>
/// Holds the data models by exact type, each created on first use and kept for the run; the
/// registry's order (first use) is the order of their clean-up calls. Its start-up wiring is the
/// composition root's (app/DataCenter.Init.cs).
/// </summary>
public partial class DataCenter : Singleton<DataCenter>
{
    private readonly OrderDictionary<Type, DataBase> m_DataDic = new(8);

    public static T GetData<T>() where T : DataBase, new()
    {
        var registry = Instance.m_DataDic;
        if (registry.GetValue(typeof(T)) is T found) return found;
        var model = new T();
        model.Init();
        registry.Add(typeof(T), model);
        return model;
    }

    public static void Cleanup()
    {
        var registry = Instance.m_DataDic;
        for (var i = 0; i < registry.Count; i++) registry[i]!.CleanUp();
    }

    public static void CleanUpOnSceneChange()
    {
        var registry = Instance.m_DataDic;
        for (var i = 0; i < registry.Count; i++) registry[i]!.CleanupOnSceneChanged();
    }
}
