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
        new(SocialIDs.ACHIEVEMENT_LEVEL_1, "First world", "Clear level 4", GoalFlag),
        new(SocialIDs.ACHIEVEMENT_LEVEL_2, "Globetrotter", "Clear level 10", GoalFlag),
        new(SocialIDs.ACHIEVEMENT_LEVEL_3, "World champion", "Clear level 15", GoalFlag),
        new(SocialIDs.ACHIEVEMENT_TROPHY_1, "Trophy hunter", "All trophies of 1 stage in one run", UiSprites.TROPHY_LIT),
        new(SocialIDs.ACHIEVEMENT_TROPHY_2, "Trophy collector", "All trophies of 4 stages in one run", UiSprites.TROPHY_LIT),
        new(SocialIDs.ACHIEVEMENT_TROPHY_3, "Trophy master", "All trophies of 15 stages in one run", UiSprites.TROPHY_LIT),
        new(SocialIDs.ACHIEVEMENT_COIN_1, "Pocket money", "All coins of 1 stage in one run", UiSprites.COIN),
        new(SocialIDs.ACHIEVEMENT_COIN_2, "Coin purse", "All coins of 4 stages in one run", UiSprites.COIN),
        new(SocialIDs.ACHIEVEMENT_COIN_3, "Treasure chest", "All coins of 15 stages in one run", UiSprites.COIN),
        new(SocialIDs.ACHIEVEMENT_FLAG_1, "High catch", "Top flag on 1 stage", BonusFlag),
        new(SocialIDs.ACHIEVEMENT_FLAG_2, "Flag bearer", "Top flag on 4 stages", BonusFlag),
        new(SocialIDs.ACHIEVEMENT_FLAG_3, "Top of the pole", "Top flag on 15 stages", BonusFlag),
        new(SocialIDs.ACHIEVEMENT_COMPLETE_1, "Perfect run", "All three records on 1 stage", BoardSprites.STAR),
        new(SocialIDs.ACHIEVEMENT_COMPLETE_2, "Perfectionist", "All three records on 4 stages", BoardSprites.STAR),
        new(SocialIDs.ACHIEVEMENT_COMPLETE_3, "Flagrun legend", "All three records on 15 stages", BoardSprites.STAR),
    ];
}
