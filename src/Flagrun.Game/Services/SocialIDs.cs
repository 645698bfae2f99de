/*
 * Copies the leaderboard and achievement ids of BuildSettings into constants and groups the
 * achievement ids into arrays of three steps. A caller picks the getter of a family and passes a
 * zero-based step; the getter hands its array to At, which does the bounds check for all of them.
 * The arrays are built once and cannot change, so no setup call is needed first.
 */
using System.Collections.Immutable;

namespace Flagrun.Game.Services;

/// <summary>The game's leaderboard and achievement ids, from the build settings.</summary>
public static class SocialIDs
{
    /// <summary>
    /// A const can only be set from another constant, so the BuildSettings members must stay const
    /// too; a value read at run time would not compile here.
    /// </summary>
    public const string LEADERBOARD_LEVEL = BuildSettings.LEADERBOARD_LEVEL;
    public const string LEADERBOARD_TROPHY = BuildSettings.LEADERBOARD_TROPHY;
    public const string LEADERBOARD_ACHIEVE = BuildSettings.LEADERBOARD_ACHIEVE;

    /// <summary>
    /// The suffix counts from 1 but the getters count from 0: GetAchievementLevel(0) returns
    /// ACHIEVEMENT_LEVEL_1.
    /// </summary>
    public const string ACHIEVEMENT_LEVEL_1 = BuildSettings.ACHIEVEMENT_LEVEL_1;
    public const string ACHIEVEMENT_LEVEL_2 = BuildSettings.ACHIEVEMENT_LEVEL_2;
    public const string ACHIEVEMENT_LEVEL_3 = BuildSettings.ACHIEVEMENT_LEVEL_3;
    public const string ACHIEVEMENT_TROPHY_1 = BuildSettings.ACHIEVEMENT_TROPHY_1;
    public const string ACHIEVEMENT_TROPHY_2 = BuildSettings.ACHIEVEMENT_TROPHY_2;
    public const string ACHIEVEMENT_TROPHY_3 = BuildSettings.ACHIEVEMENT_TROPHY_3;
    public const string ACHIEVEMENT_COIN_1 = BuildSettings.ACHIEVEMENT_COIN_1;
    public const string ACHIEVEMENT_COIN_2 = BuildSettings.ACHIEVEMENT_COIN_2;
    public const string ACHIEVEMENT_COIN_3 = BuildSettings.ACHIEVEMENT_COIN_3;
    public const string ACHIEVEMENT_FLAG_1 = BuildSettings.ACHIEVEMENT_FLAG_1;
    public const string ACHIEVEMENT_FLAG_2 = BuildSettings.ACHIEVEMENT_FLAG_2;
    public const string ACHIEVEMENT_FLAG_3 = BuildSettings.ACHIEVEMENT_FLAG_3;
    public const string ACHIEVEMENT_COMPLETE_1 = BuildSettings.ACHIEVEMENT_COMPLETE_1;
    public const string ACHIEVEMENT_COMPLETE_2 = BuildSettings.ACHIEVEMENT_COMPLETE_2;
    public const string ACHIEVEMENT_COMPLETE_3 = BuildSettings.ACHIEVEMENT_COMPLETE_3;

    // Step order: the entry at i goes with milestone i of MissionUtil.LEVELS or MissionUtil.ACHIEVES.
    public static readonly ImmutableArray<string> ACHIEVEMENT_LEVEL = [ACHIEVEMENT_LEVEL_1, ACHIEVEMENT_LEVEL_2, ACHIEVEMENT_LEVEL_3];
    /// <summary>
    /// Swapping two entries raises no error; it only makes an index return another step's id.
    /// </summary>
    public static readonly ImmutableArray<string> ACHIEVEMENT_TROPHY = [ACHIEVEMENT_TROPHY_1, ACHIEVEMENT_TROPHY_2, ACHIEVEMENT_TROPHY_3];
    public static readonly ImmutableArray<string> ACHIEVEMENT_COIN = [ACHIEVEMENT_COIN_1, ACHIEVEMENT_COIN_2, ACHIEVEMENT_COIN_3];
    public static readonly ImmutableArray<string> ACHIEVEMENT_FLAG = [ACHIEVEMENT_FLAG_1, ACHIEVEMENT_FLAG_2, ACHIEVEMENT_FLAG_3];
    public static readonly ImmutableArray<string> ACHIEVEMENT_COMPLETE = [ACHIEVEMENT_COMPLETE_1, ACHIEVEMENT_COMPLETE_2, ACHIEVEMENT_COMPLETE_3];

    /// <summary>The id at <paramref name="index"/>; the empty string past the end (or before the start).</summary>
    public static string GetAchievementLevel(int index) => At(ACHIEVEMENT_LEVEL, index);

    public static string GetAchievementTrophy(int index) => At(ACHIEVEMENT_TROPHY, index);

    public static string GetAchievementCoin(int index) => At(ACHIEVEMENT_COIN, index);

    public static string GetAchievementFlag(int index) => At(ACHIEVEMENT_FLAG, index);

    public static string GetAchievementComplete(int index) => At(ACHIEVEMENT_COMPLETE, index);

    /// <summary>
    /// Both bounds are tested because the array's indexer throws outside them. With three entries,
    /// 0 to 2 return an id, while -1 and 3 return the empty string. Reading Length lets a family
    /// grow without a change here.
    /// </summary>
    private static string At(ImmutableArray<string> ids, int index) => index >= 0 && index < ids.Length ? ids[index] : "";
}
