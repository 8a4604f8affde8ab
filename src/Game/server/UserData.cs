/// <summary>
/// The player's account: currencies, level and experience, power and its regeneration clock,
/// roles obtained, newbie-guide progress and the light-spot clock. Saved whole as "user_data_key",
/// its members in this order.
/// </summary>
public class UserData : DataBase
{
    public string? Name;
    public int HeadId;
    public int HeadFrameId;
    public int Level;
    public int Exp;
    public int Sun;
    public int Gold;
    public int Diamond;
    public int Power;
    public int MaxPower;
    /// <summary>When the next regeneration tick is due; -1 while regeneration is idle.</summary>
    public double PowerRecoverEndTime;
    public int PowerRecoverResidueTime;
    public List<int> RoleIdList = new();
    public double ShowLightSpotTime;
    public int newbieGuideStepId = 1;
    public bool isNewbieGuideComplete;
}
