/// <summary>The ad kinds: the interstitial placement and the rewarded-video placement.</summary>
public enum MirelAdsType
{
    Initialize = 0,
    RewardVideo = 1,
}
