/*
 * Holds the strings that go to analytics as constants, so that a name is spelled in one place.
 * Callers hand them to TrackingUtil.SendAnalyticsEvent, either an event name alone or an event
 * name with one parameter name and an integer.
 */
namespace Flagrun.Game.Services;

/// <summary>Every analytics event name and parameter name the game sends.</summary>
public static class TrackingEvents
{
    public const string APP_LAUNCH = "app_launch";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_SUCCESS = "level_success";
    public const string LEVEL_FAIL = "level_fail";
    public const string ACHIEVE_TROPHY = "achieve_trophy";
    public const string ACHIEVE_COIN = "achieve_coin";
    public const string ACHIEVE_FLAG = "achieve_flag";
    public const string ACHIEVE_COMPLETE = "achieve_complete";
    public const string AD_INTER_DISPLAY = "ad_inter_display";
    public const string AD_REWARD_DISPLAY = "ad_reward_display";
    /// <summary>
    /// The prefix keeps these apart from the similar names above: mission_achieves_coin and
    /// achieve_coin are two separate events, so one cannot stand in for the other.
    /// </summary>
    public const string MISSION_LAUNCHES = "mission_launches";
    public const string MISSION_TUTORIAL = "mission_tutorial";
    public const string MISSION_LEVEL = "mission_level";
    public const string MISSION_ACHIEVES_TROPHY = "mission_achieves_trophy";
    public const string MISSION_ACHIEVES_COIN = "mission_achieves_coin";
    public const string MISSION_ACHIEVES_FLAG = "mission_achieves_flag";
    public const string MISSION_ACHIEVES_COMPLETE = "mission_achieves_complete";
    public const string MISSION_COINS = "mission_coins";
    public const string MISSION_AD_INTER = "mission_ad_inter";
    public const string MISSION_AD_REWARD = "mission_ad_reward";

    /// <summary>
    /// These fill the paramName argument, never the event name.
    /// </summary>
    public const string PARAM_LEVEL = "level";
    public const string PARAM_COUNT = "count";
    public const string PARAM_ID = "id";
    public const string PARAM_VALUE = "value";
}
