using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens.GameServices;

/// <summary>One leaderboard on the leaderboards page: its name and goal, the player's best and when it was set.</summary>
public sealed class LeaderboardRowUi : Behaviour
{
    public string leaderboardId = string.Empty;
    public Text? nameText;
    public Text? descriptionText;
    public Text? scoreText;
    public Text? dateText;
}
