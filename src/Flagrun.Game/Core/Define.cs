using System.Collections.Immutable;

namespace Flagrun.Game.Core;

/// <summary>Character template names, shown texts, sound-effect names and timer keys.</summary>
public static class Define
{
    /// <summary>Resource names under "Prefabs/Characters/{0}"; ids 0 to 8.</summary>
    public static readonly ImmutableArray<string> CHARACTER_MODEL_NAMES =
        ["Sniper", "Soldier", "Bandit", "Assasin", "Supergirl", "Knight", "Mage", "Viking", "Samurai"];

    /// <summary>Ids 9 to 11. The scenes pass the length of <see cref="CHARACTER_MODEL_NAMES"/>, so "Boy" plays.</summary>
    public static readonly ImmutableArray<string> SPECIAL_CHARACTER_MODEL_NAMES = ["Boy", "Pilot", "Racer"];

    public const string STAGE_TEXT_TUTORIAL = "Tutorial";

    /// <summary>Stopwatch key of the moment the last interstitial closed.</summary>
    public const string TIME_KEY_INTER_AD = "InterAd";

    // Sound-effect names: the value is the key the scene's clip list must hold.
    public const string SE_NAME_RUN = "Run";
    public const string SE_NAME_JUMP = "Jump";
    public const string SE_NAME_TWIST = "Twist";
    public const string SE_NAME_LEAP = "Leap";
    public const string SE_NAME_LAND = "Land";
    public const string SE_NAME_CRUSH = "Crush";
    public const string SE_NAME_DEAD = "Dead";
    public const string SE_NAME_ENDING_SWING = "EndingSwing";
    public const string SE_NAME_ENDING_JUMP = "EndingJump";
    public const string SE_NAME_WALK = "Walk";
    public const string SE_NAME_COIN = "Coin";
    public const string SE_NAME_TROPHY = "Trophy";
    public const string SE_NAME_BLOCK = "Block";
    public const string SE_NAME_MISSILE = "Missile";
    public const string SE_NAME_TRANSITION = "Transition";
    public const string SE_NAME_START_GAME = "StartGame";
    public const string SE_NAME_FAIL = "Fail";
    public const string SE_NAME_CLEAR = "Clear";
    public const string SE_NAME_START_BUTTON = "StartButton";
    public const string SE_NAME_NORMAL_BUTTON = "NormalButton";
    public const string SE_NAME_CANCEL_BUTTON = "CancelButton";
    public const string SE_NAME_OPEN_BOARD = "OpenBoard";
    public const string SE_NAME_CLOSE_BOARD = "CloseBoard";
    public const string SE_NAME_OPEN_POPUP = "OpenPopup";
    public const string SE_NAME_CLOSE_POPUP = "ClosePopup";
    public const string SE_NAME_PREPARE_LEVEL = "PrepareLevel";
    public const string SE_NAME_START_LEVEL = "StartLevel";
    public const string SE_NAME_WARP_FROM = "WarpFrom";
    public const string SE_NAME_WARP_TO = "WarpTo";
    public const string SE_NAME_WIN = "Win";
    public const string SE_NAME_ZOOM_IN = "ZoomIn";
    public const string SE_NAME_LAUNCH = "Launch";
    public const string SE_NAME_TITLE = "Title";

    /// <summary>
    /// The character template name for an id: 0 to 8 a regular character, 9 to 11 a special one.
    /// Any other id (negative, or 12 and up) names nothing and the caller keeps its current model.
    /// </summary>
    public static bool TryGetCharacterModelName(int id, out string name)
    {
        if (id >= 0 && id < CHARACTER_MODEL_NAMES.Length)
        {
            name = CHARACTER_MODEL_NAMES[id];
            return true;
        }

        var special = id - CHARACTER_MODEL_NAMES.Length;
        if (special >= 0 && special < SPECIAL_CHARACTER_MODEL_NAMES.Length)
        {
            name = SPECIAL_CHARACTER_MODEL_NAMES[special];
            return true;
        }

        name = string.Empty;
        return false;
    }
}
