using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Core;

/// <summary>Collider tags, compared by exact, case-sensitive equality.</summary>
public static class TagName
{
    // Tags the rules name for the engine's own roles; the engine itself only knows the main camera's.
    public const string EDITOR_ONLY = "EditorOnly";
    public const string FINISH = "Finish";
    public const string GAME_CONTROLLER = "GameController";
    public const string MAIN_CAMERA = Camera.MainCameraTag;
    public const string PLAYER = "Player";
    public const string RESPAWN = "Respawn";
    public const string UNTAGGED = "Untagged";

    // Stage objects.
    public const string BLOCK_CEIL = "BlockCeil";
    public const string BLOCK_FLOOR = "BlockFloor";
    public const string BLOCK_WALL = "BlockWall";
    public const string BOMB = "Bomb";
    public const string CEIL = "Ceil";
    public const string COIN = "Coin";
    public const string FLOOR = "Floor";
    public const string GOAL = "Goal";
    public const string LIFT = "Lift";
    public const string MISSILE = "Missile";
    public const string RECOVERY = "Recovery";
    public const string SEESAW = "Seesaw";
    public const string SPIKE = "Spike";
    public const string STONE_FLOOR = "StoneFloor";
    public const string TRAMPOLINE = "Trampoline";
    public const string TRIANGLE = "Triangle";
    public const string TROPHY = "Trophy";
    public const string TUTORIAL = "Tutorial";
    public const string WALL = "Wall";

    /// <summary>Back face of a solid piece; deliberately never compared, so the runner ignores it.</summary>
    public const string WALL_BACK = "WallBack";
}
