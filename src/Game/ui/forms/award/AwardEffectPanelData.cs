/// <summary>
/// The award fly form's parameter. <see cref="isAfterServer"/> true: the awards are already on the
/// account, so the counters count up to the account's value; false: the caller grants them afterwards.
/// </summary>
public class AwardEffectPanelData
{
    public readonly List<AwardEffectData> awardEffectDataList = new();
    public bool isAfterServer = true;

    /// <summary>Appends an award unless it is missing, its id is 0 or below, or its amount is 0.</summary>
    public void AddAwardEffectData(AwardEffectData? data)
    {
        if (data == null || data.cfgId <= 0 || data.awardCount == 0) return;
        awardEffectDataList.Add(data);
    }

    /// <summary>
    /// The effect of purchased award pairs flying from one point of the UI: every pair but map items,
    /// which come in a fly box on the world map instead.
    /// </summary>
    public static AwardEffectPanelData AfterPurchase(int[][]? pairs, System.Numerics.Vector3 fromWorld)
    {
        var data = new AwardEffectPanelData { isAfterServer = true };
        var at = GameTools.CameraTool.WorldToScreenPoint(UIManager.UICamera, fromWorld);
        foreach (var pair in pairs ?? System.Array.Empty<int[]>())
        {
            if (pair.Length < 2) continue;
            var capsule = GameTools.Capsule.CapsuleTool.Instance.GetCapsuleData(pair[0]);
            if (capsule == null || capsule.type == GameTools.Capsule.GlobalConfig.MapItemConfig) continue;
            data.AddAwardEffectData(new AwardEffectData { cfgId = pair[0], awardCount = pair[1], awardScenePostion = at });
        }
        return data;
    }
}
