namespace Tallygrid.Ads.StandIn;

/// <summary>
/// The texts of the ad stand-ins. A caller may hand in a lookup (the game's localized texts);
/// an answer that is empty or just the key again counts as missing and the English text is used.
/// </summary>
internal static class StandInTexts
{
    public const string Badge = "ad_badge";
    public const string Title = "ad_title";
    public const string Countdown = "ad_countdown";
    public const string Close = "ad_close";
    public const string Skip = "ad_skip";
    public const string RewardEarned = "ad_reward_earned";
    public const string BannerText = "ad_banner_text";
    public const string AppOpen = "ad_app_open";

    /// <summary>The English text of a key, or the key itself when it is not one of the stand-ins'.</summary>
    public static string English(string key) => key switch
    {
        Badge => "AD",
        Title => "Advertisement",
        Countdown => "Reward in",
        Close => "Close",
        Skip => "Skip",
        RewardEarned => "Reward earned!",
        BannerText => "Your ad here — Tallygrid stand-in",
        AppOpen => "Welcome back!",
        _ => key,
    };

    public static string Resolve(Func<string, string>? lookup, string key)
    {
        if (lookup == null)
        {
            return English(key);
        }

        string? text;
        try
        {
            text = lookup(key);
        }
        catch (Exception)
        {
            text = null;
        }

        return string.IsNullOrEmpty(text) || text == key ? English(key) : text;
    }
}
