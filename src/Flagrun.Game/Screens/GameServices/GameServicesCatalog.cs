using System.Collections.Immutable;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Services;

namespace Flagrun.Game.Screens.GameServices;

/// <summary>What a leaderboard or an achievement is called on the game-services screens, and the picture beside it.</summary>
public readonly record struct GameServicesEntry(string Id, string Name, string Description, string Emblem);

/// <summary>
/// The game's three leaderboards and fifteen achievements in the order the screens list them, with the names
/// and goals the player reads. The goals follow the milestones the missions unlock them at.
/// </summary>
public static class GameServicesCatalog
{
    // The red cloth of the goal pole for levels; the top bonus cloth for flags.
    private static readonly string GoalFlag = UiSprites.FlagClothName(1);
    private static readonly string BonusFlag = UiSprites.FlagClothName(7);

    public static readonly ImmutableArray<GameServicesEntry> Leaderboards =
    [
        new(SocialIDs.LEADERBOARD_LEVEL, "Highest level", "Your furthest level cleared", GoalFlag),
        new(SocialIDs.LEADERBOARD_TROPHY, "Trophy sets", "Stages with every trophy found", UiSprites.TROPHY_LIT),
        new(SocialIDs.LEADERBOARD_ACHIEVE, "Perfect stages", "Stages with all three records", BoardSprites.STAR),
    ];

    public static readonly ImmutableArray<GameServicesEntry> Achievements =
    [
        new(SocialIDs.ACHIEVEMENT_LEVEL_1, "First world", ClearLevel(0), GoalFlag),
        new(SocialIDs.ACHIEVEMENT_LEVEL_2, "Globetrotter", ClearLevel(1), GoalFlag),
        new(SocialIDs.ACHIEVEMENT_LEVEL_3, "World champion", ClearLevel(2), GoalFlag),
        new(SocialIDs.ACHIEVEMENT_TROPHY_1, "Trophy hunter", $"All trophies of {Stages(0)} in one run", UiSprites.TROPHY_LIT),
        new(SocialIDs.ACHIEVEMENT_TROPHY_2, "Trophy collector", $"All trophies of {Stages(1)} in one run", UiSprites.TROPHY_LIT),
        new(SocialIDs.ACHIEVEMENT_TROPHY_3, "Trophy master", $"All trophies of {Stages(2)} in one run", UiSprites.TROPHY_LIT),
        new(SocialIDs.ACHIEVEMENT_COIN_1, "Pocket money", $"All coins of {Stages(0)} in one run", UiSprites.COIN),
        new(SocialIDs.ACHIEVEMENT_COIN_2, "Coin purse", $"All coins of {Stages(1)} in one run", UiSprites.COIN),
        new(SocialIDs.ACHIEVEMENT_COIN_3, "Treasure chest", $"All coins of {Stages(2)} in one run", UiSprites.COIN),
        new(SocialIDs.ACHIEVEMENT_FLAG_1, "High catch", $"Top flag on {Stages(0)}", BonusFlag),
        new(SocialIDs.ACHIEVEMENT_FLAG_2, "Flag bearer", $"Top flag on {Stages(1)}", BonusFlag),
        new(SocialIDs.ACHIEVEMENT_FLAG_3, "Top of the pole", $"Top flag on {Stages(2)}", BonusFlag),
        new(SocialIDs.ACHIEVEMENT_COMPLETE_1, "Perfect run", $"All three records on {Stages(0)}", BoardSprites.STAR),
        new(SocialIDs.ACHIEVEMENT_COMPLETE_2, "Perfectionist", $"All three records on {Stages(1)}", BoardSprites.STAR),
        new(SocialIDs.ACHIEVEMENT_COMPLETE_3, "Flagrun legend", $"All three records on {Stages(2)}", BoardSprites.STAR),
    ];

    /// <summary>The goal of the level achievement at <paramref name="milestone"/> in the missions' level table.</summary>
    private static string ClearLevel(int milestone) => $"Clear level {MissionUtil.LEVELS[milestone]}";

    /// <summary>The stage count of the achievements at <paramref name="milestone"/> in the missions' table: "1 stage", "4 stages".</summary>
    private static string Stages(int milestone)
    {
        var count = MissionUtil.ACHIEVES[milestone];
        return count == 1 ? "1 stage" : $"{count} stages";
    }
}
