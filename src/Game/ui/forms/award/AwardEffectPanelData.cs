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
}
