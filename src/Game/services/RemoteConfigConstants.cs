/*
 * Keeps the remote-configuration key strings in one place. Each string must match the key used on
 * the remote side exactly, so a constant's name can change freely but its value cannot. The values
 * are const and get copied into the assemblies that use them, so those must be rebuilt after a
 * change.
 */
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>The remote-configuration keys.</summary>
public static class RemoteConfigConstants
{
    public const string interstitialWaitTimeKey = "interstitial_wait_time";
    public const string interstitialAfterNumOfLevelsKey = "interstitial_after_numberof_levels";
    public const string interstitialLevelIntervalKey = "interstitial_level_interval";
    public const string rewardLifesKey = "reward_lifes";
    public const string rewardCoinsKey = "reward_coins";
    public const string rewardMovesKey = "reward_moves";
    public const string androidIapProducts = "android_iap_products";
    public const string numberOfTimesOutOfMovesPerLevelKey = "number_of_times_out_of_moves_per_level";
    public const string bannerEnabled = "banner_enabled";
    public const string interstitialMenuVisitsMod = "interstitial_menu_visits_mod";
    public const string interstitialAfterNumOfMenuVisits = "interstitial_after_num_of_menu_visits";
    public const string chargeRefillTimeInMins = "charge_refill_time_in_mins";
}
