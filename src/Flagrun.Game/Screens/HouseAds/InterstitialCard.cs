using System.Globalization;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>What the break between runs shows: the level's title, its records, and a tip for the pieces ahead.</summary>
public sealed record InterstitialCard(string Headline, string Records, string Tip)
{
    public const string RECORDS_FORMAT = "Best coins  {0} / {1}\nTrophies  {2} / {3}    Flags  {4} / {5}\nTries  {6}";

    public const string NO_LEVEL_RECORDS_FORMAT = "Coins  {0}";

    public const string TIP_PREFIX = "Tip: ";

    /// <summary>One piece of advice per kind of piece a stage can hold; each level shows the one its number picks.</summary>
    public static readonly string[] Tips =
    [
        "Keep your finger down: the jet lifts you until the climb tops out.",
        "Two jet jumps between landings: keep the second for the gap ahead.",
        "Catch the goal pole high: a higher catch raises more flags and a bigger bonus.",
        "A lift starts when you land on it. Jump off before it turns back.",
        "Trampolines throw you high; tilted ones throw you far.",
        "Jump into a block from below to break it.",
        "Fall in a pit and you start again at the last glowing recovery mark.",
        "Missiles come at you as you draw near: jump over them.",
        "A seesaw tips as you land on it: jump off quickly.",
    ];

    /// <summary>The card for the level being played in the current scene, or a plain one off the run.</summary>
    public static InterstitialCard ForCurrentRun()
    {
        var game = SceneManager.ActiveScene.FindFirstObjectOfType<GameManager>();
        return game is null || game.level < 0 ? Plain() : ForLevel(game.level, game.isTutorial);
    }

    public static InterstitialCard ForLevel(int level, bool isTutorial)
    {
        // A stage's aims are recorded when it is first loaded; until then the best is the most known.
        var bestCoins = UserData.GetBestCoins(level);
        var bestTrophies = UserData.GetBestTrophies(level);
        var records = string.Format(
            CultureInfo.InvariantCulture,
            RECORDS_FORMAT,
            bestCoins,
            Math.Max(bestCoins, UserData.GetAimCoins(level)),
            bestTrophies,
            Math.Max(bestTrophies, UserData.GetAimTrophies(level)),
            UserData.GetBestFlags(level),
            Consts.GOAL_BONUS_RANKS,
            UserData.GetLevelTrials(level));
        return new InterstitialCard(StageUtils.TitleText(level, isTutorial), records, TipFor(level));
    }

    public static InterstitialCard Plain() =>
        new(HouseAdInterstitial.HEADLINE, string.Format(CultureInfo.InvariantCulture, NO_LEVEL_RECORDS_FORMAT, NumberUtils.DoubleToFormatString(UserData.Coin, FormattedTextCounter.TEXT_DIGITS)), TipFor(0));

    public static string TipFor(int level) => TIP_PREFIX + Tips[((level % Tips.Length) + Tips.Length) % Tips.Length];
}
