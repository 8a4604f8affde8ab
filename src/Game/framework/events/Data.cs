using GameData.Data;
using Kvb.Ui.GameData.Data;

/// <summary>Short static access to the shared data models, each cached after its first read.</summary>
public class Data : Singleton<Data>
{
    private UserData? _userData;
    private MissionData? _missionData;
    private ItemBagData? _itemBagData;
    private MainData? m_MainData;
    private StageProductData? m_StageProductData;
    private StageMainData? m_StageMainData;
    private CurStageData? m_CurStageData;
    private LoadableObjData? m_LoadableObjData;
    private OrderTaskCenterData? m_OrderTaskDataCenter;

    public static UserData User => Instance._userData ??= DataCenter.GetData<UserData>();
    public static MissionData Mission => Instance._missionData ??= DataCenter.GetData<MissionData>();
    public static ItemBagData ItemBag => Instance._itemBagData ??= DataCenter.GetData<ItemBagData>();
    public static MainData Main => Instance.m_MainData ??= DataCenter.GetData<MainData>();
    public static StageProductData StageProductData => Instance.m_StageProductData ??= DataCenter.GetData<StageProductData>();
    public static StageMainData StageMainData => Instance.m_StageMainData ??= DataCenter.GetData<StageMainData>();
    public static CurStageData CurStageData => Instance.m_CurStageData ??= DataCenter.GetData<CurStageData>();
    public static LoadableObjData LoadableObjData => Instance.m_LoadableObjData ??= DataCenter.GetData<LoadableObjData>();
    public static OrderTaskCenterData OrderTaskDataCenter => Instance.m_OrderTaskDataCenter ??= DataCenter.GetData<OrderTaskCenterData>();
}
