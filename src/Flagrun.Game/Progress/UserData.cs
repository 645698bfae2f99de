using Flagrun.Engine.Storage;
using Flagrun.Game.Core;

namespace Flagrun.Game.Progress;

/// <summary>
/// Everything the game keeps between launches, one accessor per key. Nothing is cached: each read goes to the
/// preferences store and each write goes straight to it. The keys and encodings are the saved-game format.
/// Every number is read within its range (counts are never negative, the level never passes
/// <see cref="MAX_LEVEL"/>), so a hostile or damaged save cannot feed the game's arithmetic nonsense; a count
/// that would pass <see cref="int.MaxValue"/> stays there.
/// </summary>
public static class UserData
{
    public const string KEY_LEVEL = "LEVEL";
    public const string KEY_COIN = "COIN";
    public const string KEY_TROPHY = "TROPHY";
    public const string KEY_LAUNCH = "LAUNCH";
    public const string KEY_FLAG_ACHIEVES = "FLAG_ACHIEVES";
    public const string KEY_COIN_ACHIEVES = "COIN_ACHIEVES";
    public const string KEY_TROPHY_ACHIEVES = "TROPHY_ACHIEVES";
    public const string KEY_COMPLETE_ACHIEVES = "COMPLETE_ACHIEVES";
    public const string KEY_AD_INTER_IMPRESSIONS = "AD_INTER_IMPRESSIONS";
    public const string KEY_AD_REWARD_IMPRESSIONS = "AD_REWARD_IMPRESSIONS";

    // Per-level keys: "{0}" is the level number.
    public const string KEY_IS_LEVEL_CLEARED = "IS_LEVEL_CLEARED_{0}";
    public const string KEY_LEVEL_TRIALS = "LEVEL_TRIALS_{0}";
    public const string KEY_IS_FLAG_ACHIEVED = "IS_FLAG_ACHIEVED_{0}";
    public const string KEY_IS_COIN_ACHIEVED = "IS_COIN_ACHIEVED_{0}";
    public const string KEY_IS_TROPHY_ACHIEVED = "IS_TROPHY_ACHIEVED_{0}";
    public const string KEY_BEST_FLAGS = "BEST_FLAGS_{0}";
    public const string KEY_BEST_COINS = "BEST_COINS_{0}";
    public const string KEY_BEST_TROPHIES = "BEST_TROPHIES_{0}";
    public const string KEY_AIM_COINS = "AIM_COINS_{0}";
    public const string KEY_AIM_TROPHIES = "AIM_TROPHIES_{0}";

    // Values of keys never written yet: a stage not loaded yet is assumed to hold one coin and three trophies.
    public const int DEFAULT_AIM_COINS = 1;
    public const int DEFAULT_AIM_TROPHIES = 3;

    /// <summary>The stored level never passes the one after the last stage.</summary>
    public const int MAX_LEVEL = Consts.TOTAL_STAGES + 1;

    /// <summary>
    /// Writes made until the returned scope ends are saved as one unit, so a crash or a kill keeps all of one step
    /// of a run's results or none of it.
    /// </summary>
    public static PreferencesBatch Batch() => Preferences.Batch();

    /// <summary>The highest unlocked level, the next one to play; 16 once level 15 is cleared.</summary>
    public static int Level
    {
        get => PreferencesUtils.GetInt(KEY_LEVEL, 0, 0, MAX_LEVEL);
        set => PreferencesUtils.SetCount(KEY_LEVEL, Math.Clamp(value, 0, MAX_LEVEL));
    }

    /// <summary>Coins owned. The first read of a fresh store writes "0".</summary>
    public static double Coin
    {
        get => PreferencesUtils.GetDouble(KEY_COIN, 0, 0, double.MaxValue);
        set => PreferencesUtils.SetDouble(KEY_COIN, value);
    }

    /// <summary>Levels whose trophies have all been collected.</summary>
    public static int Trophy
    {
        get => PreferencesUtils.GetCount(KEY_TROPHY, 0);
        set => PreferencesUtils.SetCount(KEY_TROPHY, value);
    }

    public static int Launch
    {
        get => PreferencesUtils.GetCount(KEY_LAUNCH, 0);
        set => PreferencesUtils.SetCount(KEY_LAUNCH, value);
    }

    public static int FlagAchieves
    {
        get => PreferencesUtils.GetCount(KEY_FLAG_ACHIEVES, 0);
        set => PreferencesUtils.SetCount(KEY_FLAG_ACHIEVES, value);
    }

    public static int CoinAchieves
    {
        get => PreferencesUtils.GetCount(KEY_COIN_ACHIEVES, 0);
        set => PreferencesUtils.SetCount(KEY_COIN_ACHIEVES, value);
    }

    public static int TrophyAchieves
    {
        get => PreferencesUtils.GetCount(KEY_TROPHY_ACHIEVES, 0);
        set => PreferencesUtils.SetCount(KEY_TROPHY_ACHIEVES, value);
    }

    /// <summary>Levels completed with all three achievements.</summary>
    public static int CompleteAchieves
    {
        get => PreferencesUtils.GetCount(KEY_COMPLETE_ACHIEVES, 0);
        set => PreferencesUtils.SetCount(KEY_COMPLETE_ACHIEVES, value);
    }

    public static int AdInterImpressions
    {
        get => PreferencesUtils.GetCount(KEY_AD_INTER_IMPRESSIONS, 0);
        set => PreferencesUtils.SetCount(KEY_AD_INTER_IMPRESSIONS, value);
    }

    public static int AdRewardImpressions
    {
        get => PreferencesUtils.GetCount(KEY_AD_REWARD_IMPRESSIONS, 0);
        set => PreferencesUtils.SetCount(KEY_AD_REWARD_IMPRESSIONS, value);
    }

    /// <summary>Won or skipped at least once. The first read writes 0.</summary>
    public static bool GetIsLevelCleared(int level) => PreferencesUtils.GetBool(KEY_IS_LEVEL_CLEARED, level, false);

    public static void SetIsLevelCleared(int level, bool value) => PreferencesUtils.SetBool(KEY_IS_LEVEL_CLEARED, level, value);

    /// <summary>Runs of the level that have ended, won or lost.</summary>
    public static int GetLevelTrials(int level) => PreferencesUtils.GetCount(KEY_LEVEL_TRIALS, level, 0);

    public static void SetLevelTrials(int level, int value) => PreferencesUtils.SetCount(KEY_LEVEL_TRIALS, level, value);

    public static bool GetIsFlagAchieved(int level) => PreferencesUtils.GetBool(KEY_IS_FLAG_ACHIEVED, level, false);

    public static void SetIsFlagAchieved(int level, bool value) => PreferencesUtils.SetBool(KEY_IS_FLAG_ACHIEVED, level, value);

    public static bool GetIsCoinAchieved(int level) => PreferencesUtils.GetBool(KEY_IS_COIN_ACHIEVED, level, false);

    public static void SetIsCoinAchieved(int level, bool value) => PreferencesUtils.SetBool(KEY_IS_COIN_ACHIEVED, level, value);

    public static bool GetIsTrophyAchieved(int level) => PreferencesUtils.GetBool(KEY_IS_TROPHY_ACHIEVED, level, false);

    public static void SetIsTrophyAchieved(int level, bool value) => PreferencesUtils.SetBool(KEY_IS_TROPHY_ACHIEVED, level, value);

    /// <summary>Best goal bonus reached: the number of bonus flags raised.</summary>
    public static int GetBestFlags(int level) => PreferencesUtils.GetCount(KEY_BEST_FLAGS, level, 0);

    public static void SetBestFlags(int level, int value) => PreferencesUtils.SetCount(KEY_BEST_FLAGS, level, value);

    public static int GetBestCoins(int level) => PreferencesUtils.GetCount(KEY_BEST_COINS, level, 0);

    public static void SetBestCoins(int level, int value) => PreferencesUtils.SetCount(KEY_BEST_COINS, level, value);

    public static int GetBestTrophies(int level) => PreferencesUtils.GetCount(KEY_BEST_TROPHIES, level, 0);

    public static void SetBestTrophies(int level, int value) => PreferencesUtils.SetCount(KEY_BEST_TROPHIES, level, value);

    /// <summary>Coins placed in the level's stage, recorded when the stage loads.</summary>
    public static int GetAimCoins(int level) => PreferencesUtils.GetCount(KEY_AIM_COINS, level, DEFAULT_AIM_COINS);

    public static void SetAimCoins(int level, int value) => PreferencesUtils.SetCount(KEY_AIM_COINS, level, value);

    /// <summary>Trophies placed in the level's stage, recorded when the stage loads.</summary>
    public static int GetAimTrophies(int level) => PreferencesUtils.GetCount(KEY_AIM_TROPHIES, level, DEFAULT_AIM_TROPHIES);

    public static void SetAimTrophies(int level, int value) => PreferencesUtils.SetCount(KEY_AIM_TROPHIES, level, value);
}
