// The user interface's data models.
public partial class Data
{
    private LoadableObjData? m_LoadableObjData;

    public static LoadableObjData LoadableObjData => Instance.m_LoadableObjData ??= DataCenter.GetData<LoadableObjData>();
}
