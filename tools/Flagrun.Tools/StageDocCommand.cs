/*
 * Builds the stage page in two modes of one command. A single numbered level takes the short path:
 * Section measures that level's stored run and prints its part. Otherwise Run hands the levels to
 * LevelJobs, which calls this same command once per level, and gathers the printed sections as
 * text. The tightest windows travel back inside that text as a marker line, which Run matches
 * again to fill the table in Header and the lines in Chart. The header therefore comes last in
 * time, though it stands first on the page.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>
/// <c>stage-doc all [--jobs N]</c>: writes docs/stages.md, one section per level with its length, pieces, coins,
/// trophies, what it introduces, the timing windows of its stored perfect run and a link to its side view
/// (docs/stages/level_N.png, drawn by the game's renderer with <see cref="PICTURES_COMMAND"/>), and a chart of the
/// tightest windows against the level (docs/stages/windows.svg). <c>stage-doc &lt;level&gt;</c> prints one level's section.
/// </summary>
internal static partial class StageDocCommand
{
    public const string DOC_PATH = "docs/stages.md";
    /// <summary>
    /// Section and Header link to pictures as "stages/...", relative to the folder of DOC_PATH, so
    /// this folder and those links have to move together.
    /// </summary>
    public const string PICTURE_FOLDER = "docs/stages";
    /// <summary>What draws the side views: the game's renderer needs a display, which xvfb-run gives a server.</summary>
    public const string PICTURES_COMMAND = "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project tools/Flagrun.StagePictures";

    /// <summary>
    /// Filled by Section and read back by MarkerPattern, so a change of wording must be made in
    /// both. The pattern takes plain digits: a negative number would not match, and that level
    /// would drop out of the table and the chart.
    /// </summary>
    private const string MARKER = "<!-- windows level {0} perfect {1} win {2} -->";

    /// <summary>
    /// Keeps the decimal point a point on every machine; a decimal comma would split the
    /// coordinates in the SVG.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, [], ["--jobs"]);
        var levels = SolveCommand.Levels(line);
        // The count alone does not decide, because "all" could stand for a single shipped level
        // and must still write the page. Naming two levels, such as 3 and 5, also goes on to write
        // the page, with those two sections.
        if (levels.Count == 1 && line.Positional[0] != SolveCommand.ALL_LEVELS)
        {
            return Section(levels[0], output);
        }

        var sections = new StringWriter();
        // Each child gets one level number and so takes the branch above, which keeps the command
        // from starting jobs again without end. Their output is collected in memory because the
        // header needs the figures in it first.
        var failed = LevelJobs.Run(levels, l => ["stage-doc", l.ToString(C)], SolveCommand.Jobs(line), sections, error);
        var text = sections.ToString();
        var windows = new List<(int Level, int Perfect, int Win)>();
        // Rows and chart points follow the order of the markers in the text. A section that was
        // not printed has no marker and leaves no row.
        foreach (Match m in MarkerPattern().Matches(text))
        {
            windows.Add((int.Parse(m.Groups[1].Value, C), int.Parse(m.Groups[2].Value, C), int.Parse(m.Groups[3].Value, C)));
        }

        var checkout = StoredRuns.FindCheckout();
        // Both files are overwritten whole, even when some level failed; the exit code reports
        // that. WriteAllText does not create folders, so the picture folder must already exist in
        // the checkout.
        File.WriteAllText(Path.Combine(checkout, PICTURE_FOLDER, "windows.svg"), Chart(windows));
        File.WriteAllText(Path.Combine(checkout, DOC_PATH), Header(windows) + text);
        output.WriteLine("wrote " + Path.Combine(checkout, DOC_PATH));
        // A stale picture is reported on the error stream but leaves the exit code alone, since
        // this command cannot draw it.
        foreach (var level in levels)
        {
            if (StagePictureSource.Stale(level, Path.Combine(checkout, PICTURE_FOLDER, PictureName(level))) is { } stale)
            {
                error.WriteLine($"level {level}: {stale}; draw the pictures again: {PICTURES_COMMAND}");
            }
        }

        return failed == 0 ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    /// <summary>
    /// The groups are level, perfect and win, in the order Run parses them and MARKER writes them.
    /// </summary>
    [GeneratedRegex(@"<!-- windows level (\d+) perfect (\d+) win (\d+) -->")]
    private static partial Regex MarkerPattern();

    /// <summary>
    /// The climb tries, the scan limit and the picture command come from constants and follow them.
    /// Other figures in the prose, such as the 0.02 s step, are typed in and need changing by hand.
    /// </summary>
    private static string Header(List<(int Level, int Perfect, int Win)> windows)
    {
        var text = new StringBuilder();
        text.AppendLine("# The stages");
        text.AppendLine();
        text.AppendLine("Made by `tools stage-doc all` from the stage files in `src/Flagrun.Game/Content/Stages` and the perfect run stored");
        text.AppendLine("beside each (`stage_N.run`: every coin, every trophy and the top catch of the pole in one run; CI replays each).");
        text.AppendLine("Lengths are the perfect run's time to the goal. A touch's window is how many physics steps (0.02 s) its press");
        text.AppendLine("or its release may come earlier (−) or later (+) and the run still be perfect, or still win, played on as a player");
        text.AppendLine("would: the touches before it keep their steps, and each later touch is pressed where the runner was when it was");
        text.AppendLine("pressed in the stored run (after the same wait, if the runner stood waiting) and held as long, since a throw or a");
        text.AppendLine("seesaw may leave the runner a little faster or slower than stored. A runner held up on a floor short of the next");
        text.AppendLine($"touch's place jumps again, as a player would, at most {TimingWindows.CLIMB_TRIES} times. Scans stop at {TimingWindows.MAX_SHIFT} steps or at the neighbouring");
        text.AppendLine("touch. A stage's tightest window is the smallest margin on either side over its touches (for winning, over the");
        text.AppendLine("touches the run is lost without). A `*` marks a side that reached the neighbouring touch (or the touch's own");
        text.AppendLine("length) without failing: it does not count toward the margin.");
        text.AppendLine();
        text.AppendLine("Each picture is the stage as the game builds it from its file, drawn by the game's renderer through a flat camera");
        text.AppendLine("looking a little down on it (the far hills squeezed towards the horizon, the coins stilled face-on), with the stored");
        text.AppendLine("perfect run traced over it: the pink line is the runner's path, a numbered dot marks each touch's press (numbered as");
        text.AppendLine("in the tables below), dashed boxes are the tutorial zones, and the figures along the bottom are x in world units.");
        text.AppendLine("`stage-doc all` writes this page and says which pictures are older than their stage file or stored run (so do the");
        text.AppendLine("tests); the pictures need a display and come from one command, all sixteen in seconds:");
        text.AppendLine();
        text.AppendLine("```");
        text.AppendLine(PICTURES_COMMAND);
        text.AppendLine("```");
        text.AppendLine();
        text.AppendLine("## Tightest windows by level");
        text.AppendLine();
        text.AppendLine("![tightest windows against the level](stages/windows.svg)");
        text.AppendLine();
        text.AppendLine("| level | world-stage | tightest perfect window | tightest winning window |");
        text.AppendLine("|---|---|---|---|");
        foreach (var (level, perfect, win) in windows)
        {
            text.AppendLine(string.Create(C, $"| {level} | {Label(level)} | ±{perfect} | ±{win} |"));
        }

        text.AppendLine();
        return text.ToString();
    }

    /// <summary>
    /// The tutorial test comes first, so a tutorial level is never turned into a world-stage
    /// string.
    /// </summary>
    private static string Label(int level) => LevelUtils.CheckIsLevelTutorial(level) ? "tutorial" : StageUtils.ConvertLevelToWorldStageString(level);

    /// <summary>
    /// Gathers the section in memory and writes it in one go, so an exception on the way leaves no
    /// half section in the output. A stored run that is not perfect still gets its section, but the
    /// exit code is a failure.
    /// </summary>
    private static int Section(int level, TextWriter output)
    {
        var stageId = LevelUtils.ConvertLevelToResourceId(level);
        var stage = ShippedStage(level);
        var run = StoredRuns.Require(level);
        var windows = new TimingWindows(level).Measure(run);

        // Length, totals and the final verdict are taken from the outcome of this one measurement,
        // so they describe the same run as the table of windows.
        var o = windows.Outcome;
        var text = new StringBuilder();
        text.AppendLine(string.Create(C, $"## Level {level}: {Label(level)} (stage {stageId}, {Themes[LevelUtils.ConvertLevelToThemeId(level)]})"));
        text.AppendLine();
        text.AppendLine(string.Create(C, $"![level {level}: the whole stage from the side with its perfect run](stages/{PictureName(level)})"));
        text.AppendLine();
        text.AppendLine(string.Create(C, $"- Length: {o.Seconds:0.0} s to the goal at x {stage.Goal.Position.X:0}."));
        text.AppendLine("- Pieces: " + PieceCounts(stage) + ".");
        text.AppendLine(string.Create(C, $"- Coins: {o.TotalCoins}; trophies: {o.TotalTrophies}."));
        text.AppendLine("- Introduces: " + Introduces(level, stage) + ".");
        if (stage.Tutorials.Count > 0)
        {
            // A zone's position is its left edge: one at x 12 with a width of 8 reads "x 12 to
            // 20".
            text.AppendLine("- Tutorial zones: " + string.Join("; ", stage.Tutorials.Select(t => string.Create(C, $"\"{t.Text}\" (x {t.Position.X:0} to {t.Position.X + t.Size.X:0})"))) + ".");
        }

        text.AppendLine(string.Create(C, $"- Perfect run ({o.Summary()}): `{run}`"));
        text.AppendLine(string.Create(C, $"- Tightest perfect window ±{windows.TightestPerfect}; tightest winning window ±{windows.TightestWin} ({windows.Touches.Count(t => t.Needed)} of {windows.Touches.Count} touches needed to win)."));
        text.AppendLine();
        text.Append(windows.Table());
        text.AppendLine();
        text.AppendLine(string.Format(C, MARKER, level, windows.TightestPerfect, windows.TightestWin));
        text.AppendLine();
        output.Write(text.ToString());
        return TimingWindows.IsPerfect(o) ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    /// <summary>The stage file shipped for <paramref name="level"/>; an error naming its fault when it cannot be read.</summary>
    internal static StageFile ShippedStage(int level)
    {
        var stageId = LevelUtils.ConvertLevelToResourceId(level);
        var (stage, problem) = StageTemplates.ReadEmbedded(stageId);
        // The reader's own message is preferred; the general one covers a stage that is missing
        // without a stated problem.
        return stage ?? throw new InvalidDataException(problem?.Message ?? $"stage {stageId} cannot be read");
    }

    /// <summary>The file name of a level's side view in <see cref="PICTURE_FOLDER"/>.</summary>
    public static string PictureName(int level) => string.Create(C, $"level_{level}.png");

    /// <summary>
    /// Indexed by theme id, so the order matters, and an id past 3 would throw in Section.
    /// </summary>
    private static readonly string[] Themes = ["meadow", "desert", "snow", "volcano"];

    /// <summary>
    /// Groups are sorted by the order of the PieceKind values, not by name or count, so the list
    /// runs the same way for each level. Coins and trophies are left out here and have their own
    /// line in the section.
    /// </summary>
    private static string PieceCounts(StageFile stage)
    {
        var pieces = StagePieces.FloorPieces(stage).Concat(stage.Objects).GroupBy(p => p.Kind).OrderBy(g => g.Key);
        return string.Join(", ", pieces.Select(g => string.Create(C, $"{g.Count()} {Name(g.Key)}")));
    }

    private static string Name(PieceKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>The kinds of piece no earlier level has.</summary>
    private static string Introduces(int level, StageFile stage)
    {
        // Rereads the stages of the lower levels and collects their kinds. Level 0 has none before
        // it, so its kinds all count as new. An earlier stage that cannot be read is skipped, and
        // its kinds may then show as new later.
        var seen = new HashSet<PieceKind>();
        for (var earlier = 0; earlier < level; earlier++)
        {
            if (StageTemplates.ReadEmbedded(LevelUtils.ConvertLevelToResourceId(earlier)).Stage is { } s)
            {
                seen.UnionWith(Kinds(s));
            }
        }

        var fresh = Kinds(stage).Where(k => !seen.Contains(k)).Select(Name).ToList();
        // With nothing fresh, the level's own kinds are listed instead, for example "nothing new:
        // ground, bomb in new combinations". The caller adds the full stop.
        return fresh.Count == 0 ? "nothing new: " + string.Join(", ", Kinds(stage).Select(Name)) + " in new combinations" : string.Join(", ", fresh);
    }

    /// <summary>
    /// Sorted by enum value after removing repeats. The query is lazy, so it runs again at each
    /// use.
    /// </summary>
    private static IEnumerable<PieceKind> Kinds(StageFile stage) =>
        StagePieces.FloorPieces(stage).Concat(stage.Objects).Select(p => p.Kind).Distinct().OrderBy(k => k);

    /// <summary>A small line chart of the tightest windows against the level.</summary>
    private static string Chart(List<(int Level, int Perfect, int Win)> windows)
    {
        const float W = 640, H = 240, L = 40, B = 30, T = 20, R = 20;
        // The scale reaches at least MAX_SHIFT and grows if a window is larger. DefaultIfEmpty
        // keeps Max from throwing when no marker was found.
        var maxY = Math.Max(TimingWindows.MAX_SHIFT, windows.Select(w => Math.Max(w.Perfect, w.Win)).DefaultIfEmpty(1).Max());
        // Level 0 falls at 40 and level 15 at 620, the right margin. The divisor 15 is fixed while
        // the labels below follow LEVEL_TO_STAGE, so a table of more than sixteen levels needs it
        // changed too.
        float X(int level) => L + (level * (W - L - R) / 15f);
        // SVG's y grows downwards, so values are subtracted from the bottom: 0 lies at 210 and
        // maxY at 20.
        float Y(float v) => H - B - (v * (H - B - T) / maxY);
        var svg = new StringBuilder();
        svg.Append(C, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" font-family="sans-serif" font-size="11">""").Append('\n');
        svg.Append(C, $"""<rect width="{W}" height="{H}" fill="white"/>""").Append('\n');
        for (var v = 0; v <= maxY; v += 2)
        {
            svg.Append(C, $"""<line x1="{L}" x2="{W - R}" y1="{Y(v):0.#}" y2="{Y(v):0.#}" stroke="#dddddd"/><text x="{L - 6}" y="{Y(v) + 4:0.#}" text-anchor="end">±{v}</text>""").Append('\n');
        }

        for (var level = 0; level < Consts.LEVEL_TO_STAGE.Length; level++)
        {
            svg.Append(C, $"""<text x="{X(level):0.#}" y="{H - 10}" text-anchor="middle">{level}</text>""").Append('\n');
        }

        // Draws one line, its dots and its legend entry; row stacks the legends 14 pixels apart,
        // at 20 and 34.
        void Series(Func<(int Level, int Perfect, int Win), int> value, string colour, string name, int row)
        {
            // The points are formatted with C separately, because the culture given to Append does
            // not reach into a nested interpolated string.
            svg.Append(C, $"""<polyline fill="none" stroke="{colour}" stroke-width="2" points="{string.Join(' ', windows.Select(w => string.Create(C, $"{X(w.Level):0.#},{Y(value(w)):0.#}")))}"/>""").Append('\n');
            foreach (var w in windows)
            {
                svg.Append(C, $"""<circle cx="{X(w.Level):0.#}" cy="{Y(value(w)):0.#}" r="3" fill="{colour}"/>""").Append('\n');
            }

            svg.Append(C, $"""<text x="{W - R}" y="{T + (row * 14)}" text-anchor="end" fill="{colour}">{name}</text>""").Append('\n');
        }

        // Drawn first, so the perfect line lies on top where the two meet.
        Series(w => w.Win, "#2a7ab8", "tightest winning window (steps)", 0);
        Series(w => w.Perfect, "#d0206a", "tightest perfect window (steps)", 1);
        svg.Append("</svg>\n");
        return svg.ToString();
    }
}
