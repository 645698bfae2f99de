using System.Collections.Immutable;

namespace Flagrun.Game.Core;

/// <summary>
/// The numeric rules shared by the whole game. Arrays are immutable so no reader can change an element.
/// Entries marked "unused" are kept for the stage builders and tuning notes; no code depends on them.
/// </summary>
public static class Consts
{
    // Runner and physics: speeds in units/s, accelerations in units/s², heights in units.
    public const float GRAVITY_ACCEL = 150f;
    public const float PLAYER_POSITION_Y_MIN = -15f;
    public const float PLAYER_SPEED_FORWARD = 30f;
    public const float PLAYER_SPEED_JUMP = 25f;
    public const float PLAYER_SPEED_LEAP = 100f;
    public const float PLAYER_SPEED_FALL_MIN = -60f; // unused
    public const float PLAYER_ACCEL_X_GOAL = -50f; // unused
    public const float PLAYER_ACCEL_Y_NORMAL = -GRAVITY_ACCEL; // unused
    public const float PLAYER_ACCEL_Y_FLOAT = GRAVITY_ACCEL * -0.2f; // unused
    public const int PLAYER_JUMPS_MAX = 2;

    /// <summary>Physics steps after a jump during which the runner cannot land.</summary>
    public const int PLAYER_JUMP_TAKE_OFF_FRAMES = 5;

    public const float PLAYER_LEAP_CLOUD_POS_Y = 25f; // unused

    /// <summary>Height ranks on the goal pole; the rank reached is the bonus and the number of flags.</summary>
    public const int GOAL_BONUS_RANKS = 10;

    // Levels, themes and worlds. Tables indexed by slot, never by raw level (see LevelUtils).
    public const int TOTAL_STAGES = 15;
    public const int BG_SKINS = 4;

    /// <summary>Levels per world, in world order: 0–4, 5–10, 11–15.</summary>
    public static readonly ImmutableArray<int> STAGES_IN_WORLDS = [5, 6, 5];

    /// <summary>Stage template number of each slot.</summary>
    public static readonly ImmutableArray<int> LEVEL_TO_STAGE = [0, 1, 13, 11, 12, 14, 5, 6, 3, 2, 7, 8, 9, 4, 15, 10];

    /// <summary>Theme id of each slot.</summary>
    public static readonly ImmutableArray<int> LEVEL_TO_THEME = [0, 0, 1, 0, 3, 0, 2, 0, 1, 2, 3, 0, 2, 1, 3, 0];

    /// <summary>Stage template numbers that are tutorials.</summary>
    public static readonly ImmutableArray<int> TUTORIAL_STAGES = [0, 14];

    // Stage objects (units, units/s) and advert pacing (seconds, runs).
    public const int LIFT_DISTANCE_MIN = 20;
    public const float MISSILE_SPEED = -30f;
    public const float MISSILE_START_DISTANCE = 50f;
    public const float TROPHY_GLOW_START = 60f;
    public const int INTER_AD_LAUNCH_WAIT_SECONDS = 30;
    public const int INTER_AD_INTERVAL_SECONDS = 30;
    public const int INTER_AD_PLAYS_COUNT = 3;
    public const int REWARD_AD_MIN_EFFECT = 2;
    public const int REWARD_AD_MAX_EFFECT = 5;
    public const int SKIP_LEVEL_MIN_TRIALS = 3;

    // Ranges the stage reader holds the stage files to, piece by piece.
    public const int GROUND_DISTANCE_MIN = 20;
    public const int GROUND_DISTANCE_MAX = 200;
    public const int GROUND_BOTTOM_POS_Y = -11;
    public const int GROUND_POS_Y_MIN = 0;
    public const int SCAFFOLD_DISTANCE_MIN = 10;
    public const int SCAFFOLD_DISTANCE_MAX = 100;
    public const int SCAFFOLD_HEIGHT_MIN = 3;
    public const int SCAFFOLD_HEIGHT_MAX = 15;
    public const float STONE_WIDTH = 1.5f;
    public const int STONE_LEN_MIN = 1;
    public const int STONE_LEN_MAX = 20;
    public const int LIFT_DISTANCE_MAX = 200;
    public const int SEESAW_INITIAL_SLOPE_MIN = -90;
    public const int SEESAW_INITIAL_SLOPE_MAX = 90;
    public const int TUTORIAL_DISTANCE_MIN = 10;
    public const int TUTORIAL_DISTANCE_MAX = 300;
}
