namespace Flagrun.Game.Services;

/// <summary>
/// Keys and ids issued by the outside services' consoles for this build. They are settings of the build, not
/// secrets of the player; the attribution key is still masked wherever it is logged.
/// </summary>
public static class BuildSettings
{
    /// <summary>The player's folder under the platform's data folder: saves, analytics, screenshots.</summary>
    public const string DATA_FOLDER_NAME = "flagrun";

    /// <summary>Attribution API key: 32 upper-case letters and digits.</summary>
    public const string ATTRIBUTION_API_KEY = "F3N8Q1V6K2X9M4T7R5C0W2H8B6Y1D3P9";

    /// <summary>Ad SDK key: 86 letters, digits and underscores. Never logged.</summary>
    public const string AD_SDK_KEY = "QJGQeJUYgghk_JPrGbT_vcPtGce2F87H3GIcOsvWeTUlqRBt9GbgPV3FeODabD_nKwPAZsVOqgVdb4L9Utf3HW";

    // Ad unit ids: 16 lower-case hexadecimal digits each.
    public const string AD_UNIT_BANNER = "34ecf7ccc598f5da";
    public const string AD_UNIT_INTER = "08d71e4214f575aa";
    public const string AD_UNIT_REWARD = "c0edf52f5d470e38";

    // Game-services resource ids (18 characters each), with the console's resource name beside each.
    public const string LEADERBOARD_LEVEL = "CgkIw9jH5qQTEAIQAQ"; // leaderboard_level
    public const string LEADERBOARD_TROPHY = "CgkIw9jH5qQTEAIQAg"; // leaderboard_trophy
    public const string LEADERBOARD_ACHIEVE = "CgkIw9jH5qQTEAIQAw"; // leaderboard_completed
    public const string ACHIEVEMENT_LEVEL_1 = "CgkIw9jH5qQTEAIQBA"; // achievement_world_1
    public const string ACHIEVEMENT_LEVEL_2 = "CgkIw9jH5qQTEAIQBQ"; // achievement_world_2
    public const string ACHIEVEMENT_LEVEL_3 = "CgkIw9jH5qQTEAIQBg"; // achievement_world_3
    public const string ACHIEVEMENT_TROPHY_1 = "CgkIw9jH5qQTEAIQBw"; // achievement_trophy_1
    public const string ACHIEVEMENT_TROPHY_2 = "CgkIw9jH5qQTEAIQCA"; // achievement_trophy_2
    public const string ACHIEVEMENT_TROPHY_3 = "CgkIw9jH5qQTEAIQCQ"; // achievement_trophy_3
    public const string ACHIEVEMENT_COIN_1 = "CgkIw9jH5qQTEAIQCg"; // achievement_coin_1
    public const string ACHIEVEMENT_COIN_2 = "CgkIw9jH5qQTEAIQCw"; // achievement_coin_2
    public const string ACHIEVEMENT_COIN_3 = "CgkIw9jH5qQTEAIQDA"; // achievement_coin_3
    public const string ACHIEVEMENT_FLAG_1 = "CgkIw9jH5qQTEAIQDQ"; // achievement_flag_1
    public const string ACHIEVEMENT_FLAG_2 = "CgkIw9jH5qQTEAIQDg"; // achievement_flag_2
    public const string ACHIEVEMENT_FLAG_3 = "CgkIw9jH5qQTEAIQDw"; // achievement_flag_3
    public const string ACHIEVEMENT_COMPLETE_1 = "CgkIw9jH5qQTEAIQEA"; // achievement_complete_1
    public const string ACHIEVEMENT_COMPLETE_2 = "CgkIw9jH5qQTEAIQEQ"; // achievement_complete_2
    public const string ACHIEVEMENT_COMPLETE_3 = "CgkIw9jH5qQTEAIQEg"; // achievement_complete_3
}
