// The restaurant stage's data models.
public partial class Data
{
    private StageProductData? m_StageProductData;
    private StageMainData? m_StageMainData;
    private CurStageData? m_CurStageData;

    /// <summary>
    /// The first read fetches the model from DataCenter and keeps it on the current Data instance;
    /// later reads reuse it, and a new instance fetches again.
    /// </summary>
    public static StageProductData StageProductData => Instance.m_StageProductData ??= DataCenter.GetData<StageProductData>();
    public static StageMainData StageMainData => Instance.m_StageMainData ??= DataCenter.GetData<StageMainData>();
    public static CurStageData CurStageData => Instance.m_CurStageData ??= DataCenter.GetData<CurStageData>();
}
