using Kvb.Ui.GameData.Data;

/// <summary>
/// Short static access to the shared data models, each cached after its first read. Each layer
/// names its own models in a part of this class in its folder (Data.*.cs).
/// </summary>
public partial class Data : Singleton<Data>
{
    private MainData? m_MainData;

    public static MainData Main => Instance.m_MainData ??= DataCenter.GetData<MainData>();
}
