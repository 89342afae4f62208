namespace Tallygrid.Ads;

/// <summary>Which ad a <see cref="VideoAdsSO"/> shows. The two kinds of each pair behave alike.</summary>
public enum VideoAdsType
{
    Interstitial_Normal = 0,
    Interstitial_Get_Bonus = 1,
    Reward_Video_Normal = 2,
    Reward_Video_Get_Bonus = 3,
}
