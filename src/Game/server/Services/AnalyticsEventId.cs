/// <summary>The names of the analytics events.</summary>
public static class AnalyticsEventId
{
    /// <summary>
    /// Being static readonly rather than const, these names are read at run time, so they cannot be
    /// used as case labels, attribute arguments or default parameter values.
    /// </summary>
    public static readonly string Mission = "关卡";
    public static readonly string Charge_OnlineGiftBag = "收费_在线礼包";
    public static readonly string Charge_GetPhysicalStrength = "收费_获取体力";
    public static readonly string Charge_ShopAds = "商店广告";
    public static readonly string NoviceGuide = "新手引导";
    public static readonly string MapArea = "地图区域";
    public static readonly string OreExcavation = "矿石挖掘";
    public static readonly string LoginButton = "登入按钮";
    public static readonly string PlayerLevel = "玩家等级";
}
