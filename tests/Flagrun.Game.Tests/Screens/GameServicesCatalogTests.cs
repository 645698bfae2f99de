/*
 * Pins the goal text that the game services catalogue shows for each achievement. The expected
 * texts are written out by hand, because the catalogue makes its own from the missions' tables and
 * a comparison with those tables would repeat the same mistake on both sides.
 */
using Flagrun.Game.Screens.GameServices;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Screens;

public sealed class GameServicesCatalogTests
{
    [Fact]
    public void Each_achievement_reads_the_goal_its_mission_milestone_unlocks_it_at()
    {
        // Written out as the player reads them: the texts are made from the missions' tables.
        (string Id, string Goal)[] expected =
        [
            (SocialIDs.ACHIEVEMENT_LEVEL_1, "Clear level 4"),
            (SocialIDs.ACHIEVEMENT_LEVEL_2, "Clear level 10"),
            (SocialIDs.ACHIEVEMENT_LEVEL_3, "Clear level 15"),
            (SocialIDs.ACHIEVEMENT_TROPHY_1, "All trophies of 1 stage in one run"),
            (SocialIDs.ACHIEVEMENT_TROPHY_2, "All trophies of 4 stages in one run"),
            (SocialIDs.ACHIEVEMENT_TROPHY_3, "All trophies of 15 stages in one run"),
            (SocialIDs.ACHIEVEMENT_COIN_1, "All coins of 1 stage in one run"),
            (SocialIDs.ACHIEVEMENT_COIN_2, "All coins of 4 stages in one run"),
            (SocialIDs.ACHIEVEMENT_COIN_3, "All coins of 15 stages in one run"),
            (SocialIDs.ACHIEVEMENT_FLAG_1, "Top flag on 1 stage"),
            (SocialIDs.ACHIEVEMENT_FLAG_2, "Top flag on 4 stages"),
            (SocialIDs.ACHIEVEMENT_FLAG_3, "Top flag on 15 stages"),
            (SocialIDs.ACHIEVEMENT_COMPLETE_1, "All three records on 1 stage"),
            (SocialIDs.ACHIEVEMENT_COMPLETE_2, "All three records on 4 stages"),
            (SocialIDs.ACHIEVEMENT_COMPLETE_3, "All three records on 15 stages"),
        ];

        // Compares the two lists item by item, so the order and the number of achievements count
        // as well as the texts. A changed milestone, a reordered entry or an added achievement
        // fails here until the list above is updated.
        Assert.Equal(expected, GameServicesCatalog.Achievements.Select(a => (a.Id, a.Description)));
    }
}
