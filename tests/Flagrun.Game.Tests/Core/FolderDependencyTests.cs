/*
 * Reads the game's source files as text and checks which folders they name against a table of
 * allowed uses. `SourceFiles` supplies each file with its namespace and folder, and `FoldersUsed`
 * strips comments, strings and namespace lines before collecting the folders named in the rest.
 * Since folders are told by namespace, the dependency rule holds only while namespaces match the
 * directories, which has its own test. Other tests keep the table in step with the folders on
 * disk, the list of accepted cycles and the architecture note.
 */
using System.Text.RegularExpressions;
using Flagrun.TestSupport;

namespace Flagrun.Game.Tests.Core;

/// <summary>
/// Which folder of the game may use which: a file's folder is its namespace below Flagrun.Game, and it uses a
/// folder by naming it (a using line, or a name written out in full). The table is the rule; docs/architecture.md
/// shows the same table to readers.
/// </summary>
public partial class FolderDependencyTests
{
    /// <summary>
    /// Stands for files directly in the game's root namespace. The parentheses keep it from
    /// matching a real folder name, as a namespace segment cannot contain them.
    /// </summary>
    public const string ROOT = "(root)";

    private const string GameSource = "src/Flagrun.Game";
    private const string ArchitectureNote = "docs/architecture.md";
    /// <summary>
    /// Searched for literally, so rewording this heading in the note breaks the table test.
    /// </summary>
    private const string NoteSection = "## Folders of the game";

    /// <summary>Each folder, the folders it may use, and why. Lower folders come first.</summary>
    public static readonly IReadOnlyList<(string Folder, string[] MayUse, string Why)> Allowed =
    [
        ("Core", [], "the rule and name tables and the manager bases: everything stands on them, so they stand on nothing"),
        ("Content", ["Core"], "data and its drawing recipes (stage files, palettes, sprites, sounds): read by the game, calling none of it"),
        ("Services", ["Core", "Progress"],
            "static wrappers over the outside SDKs; the missions read the numbering; the screens that stand in for the SDKs are plugged in by the setup"),
        ("Progress", ["Core", "Flow", "Screens", "Services"],
            "saved data and the bookkeeping managers: they read the run manager, count the coin total up on a screen counter, report to the services"),
        ("Flow", ["Content", "Core", "Progress", "Runner", "Services", "WorldMap"],
            "the run manager, launch, mask, themes and audio: it drives the runner, the managers and the services and hands the level to the map; "
            + "it reads the stage through IStageMarkers and a broken stage's panel through IStageErrorView"),
        ("Stages", ["Core", "Flow", "Progress", "Screens", "Services"],
            "stage pieces ring sounds, take theme colours and count into the managers; the runner calls them, never the other way"),
        ("Runner", ["Core", "Flow", "Progress", "Screens", "Stages"],
            "the runner calls the pieces it touches, the managers and the run manager; its camera asks the screen shape"),
        ("Screens", ["Content", "Core", "Flow", "Progress", "Services", "Stages"],
            "screens call the run manager and show the managers' counts; the flag row colours its top flag with a stage piece"),
        ("WorldMap", ["Core", "Flow", "Progress", "Runner", "Screens", "Services", "Stages"],
            "the map's director, walker and board start levels, read saved data, wear the runner's model and use clickable stage objects"),
        ("Templates", ["Content", "Core", "Flow", "Runner", "Stages"],
            "builders of the objects the game is made of (stages, characters, effects, backgrounds, the map): used only by the scenes and the setup"),
        ("Scenes", ["Content", "Core", "Flow", "Progress", "Runner", "Screens", "Services", "Stages", "Templates", "WorldMap"],
            "the three scenes put everything together; only the setup uses them"),
        (ROOT, ["Content", "Core", "Flow", "Progress", "Runner", "Scenes", "Screens", "Services", "Stages", "Templates", "WorldMap"],
            "GameSetup registers the scenes and templates and plugs the game's own screens into the SDK stand-ins"),
    ];

    /// <summary>Folders that use each other because the game's rule classes call each other so.</summary>
    public static readonly IReadOnlyList<(string A, string B, string Why)> RequiredCycles =
    [
        ("Flow", "Progress", "GameManager sets the level on the bookkeeping managers and saves the run through them; they read its isTutorial and events"),
        ("Flow", "Runner", "GameManager holds and starts the player; the player ends the run with GameManager.EndGame"),
        ("Flow", "WorldMap", "GameManager hands the level to the map's SelectManager; SelectManager starts a level with GameManager.LoadStageWithLevel"),
        ("Progress", "Screens", "CoinsManager.allCoinsText is a FormattedTextCounter; the screens show the managers' counts"),
        ("Progress", "Services", "AchievementManager and TrophiesManager report to SocialUtil and MissionUtil; MissionUtil converts levels with LevelUtils"),
        ("Screens", "Stages", "FlagImage adds a RainbowColorChanger to its top flag; TutorialsList shows its texts through TutorialUi and TweenExt"),
    ];

    /// <summary>
    /// Gives one test case per row of the table, so a failure names the folder at fault.
    /// </summary>
    public static TheoryData<string> Folders()
    {
        var data = new TheoryData<string>();
        foreach (var rule in Allowed)
        {
            data.Add(rule.Folder);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_uses_only_the_folders_it_may(string folder)
    {
        // `Single` throws if a folder has two rules, so a row cannot be shadowed by a second one.
        var rule = Allowed.Single(r => r.Folder == folder);
        var faults = new List<string>();
        foreach (var file in SourceFiles().Where(f => f.Folder == folder))
        {
            foreach (var used in FoldersUsed(file.Text).Distinct())
            {
                // A folder may always name itself, which is why no row needs to list its own
                // folder.
                if (used != folder && !rule.MayUse.Contains(used))
                {
                    faults.Add($"{file.Path} uses {used}");
                }
            }
        }

        // Faults are gathered first and reported together, so one run shows each offending file. A
        // folder with an empty list, such as Core, reads as "may use only nothing".
        Assert.True(faults.Count == 0,
            $"{folder} may use only {string.Join(", ", rule.MayUse.DefaultIfEmpty("nothing"))} ({rule.Why}), but:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_folder_of_the_game_has_a_rule_and_every_rule_a_folder()
    {
        var withCode = SourceFiles().Select(f => f.Folder).Distinct().Order().ToArray();
        // Comparing the sorted lists catches both a folder without a rule and a rule whose folder
        // has no code left.
        Assert.Equal(withCode, Allowed.Select(r => r.Folder).Order().ToArray());
        // Each name in a `MayUse` list must also be a folder with code, so a misspelt or removed
        // folder cannot linger there unnoticed.
        Assert.All(Allowed, rule => Assert.All(rule.MayUse, used => Assert.Contains(used, withCode)));
    }

    [Fact]
    public void Namespaces_follow_folders()
    {
        var faults = new List<string>();
        foreach (var file in SourceFiles())
        {
            // Only the top directory counts: Screens/Widgets/X.cs belongs to Screens, and a path
            // without a slash lies in the root.
            var folder = file.Path.Contains('/') ? file.Path[..file.Path.IndexOf('/')] : ROOT;
            if (folder != file.Folder)
            {
                faults.Add($"{file.Path} is in namespace {file.Namespace}");
            }
        }

        Assert.True(faults.Count == 0, "a file's namespace must name its folder, or the folder rules miss it:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Folders_use_each_other_only_where_the_rule_classes_require_it()
    {
        // Finds pairs of folders that list each other in the table; the sources are not read here.
        // The ordinal comparison keeps each pair once, with the earlier name first: Flow and
        // Progress give (Flow, Progress), while the same pair met from the Progress row is
        // dropped. Entries in `RequiredCycles` must therefore be written in that order too.
        var mutual = Allowed
            .SelectMany(r => r.MayUse.Where(used => string.CompareOrdinal(r.Folder, used) < 0 && Allowed.Single(o => o.Folder == used).MayUse.Contains(r.Folder))
                .Select(used => (r.Folder, used)))
            .Order()
            .ToArray();

        // Equality works both ways: a new mutual use needs an entry with its reason, and an entry
        // must go once its cycle is gone from the table.
        Assert.Equal(RequiredCycles.Select(c => (c.A, c.B)).Order().ToArray(), mutual);
    }

    [Theory]
    [InlineData("using Flagrun.Game.Flow;", "Flow")]
    [InlineData("using static Flagrun.Game.Core.Consts;", "Core")]
    [InlineData("using Walker = Flagrun.Game.WorldMap.SelectPlayer;", "WorldMap")]
    [InlineData("using Flagrun.Game.Screens.Widgets;\nusing Flagrun.Engine;", "Screens")]
    [InlineData("var coin = new Flagrun.Game.Stages.Coin();", "Stages")]
    [InlineData("global using Flagrun.Game.Runner;", "Runner")]
    [InlineData("// Flagrun.Game.Flow calls here\n/* Flagrun.Game.Runner\n too */", "")]
    [InlineData("const string Prefix = \"Flagrun.Game.Content.Stages.\";", "")]
    [InlineData("var path = @\"Flagrun.Game.Flow\"\"x\"; var c = '\"'; Flagrun.Game.Progress.UserData.Coin = 1;", "Progress")]
    [InlineData("namespace Flagrun.Game.Flow;", "")]
    public void The_scan_sees_uses_in_code_and_none_in_comments_or_strings(string source, string expected)
    {
        // An empty expected value means that no folder was found. With several folders the joined
        // text would also depend on the order of first use.
        Assert.Equal(expected, string.Join(",", FoldersUsed(source)));
    }

    [Fact]
    public void The_architecture_note_shows_the_same_table()
    {
        // Line endings are normalised so that the search for the next heading and the split into
        // lines work on a checkout with either kind.
        var note = File.ReadAllText(RepositoryFolder.PathOf(ArchitectureNote)).Replace("\r\n", "\n");
        var start = note.IndexOf(NoteSection, StringComparison.Ordinal);
        Assert.True(start >= 0, $"{ArchitectureNote} has no section \"{NoteSection}\"");
        // The section runs to the next second-level heading or to the end of the note. A
        // third-level heading does not end it, because its third # stands where the search expects
        // a space.
        var end = note.IndexOf("\n## ", start + NoteSection.Length, StringComparison.Ordinal);
        var section = end < 0 ? note[start..] : note[start..end];

        var rows = new List<string>();
        // Only rows whose first cell opens with a backticked name are taken, which skips the
        // table's header and separator rows.
        foreach (var line in section.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)))
        {
            // The line starts with a bar, so cell 0 is the empty text before it, cell 1 the folder
            // and cell 2 the folders it may use.
            var cells = line.Split('|');
            rows.Add(Names(cells[1]).Single() + ": " + string.Join(" ", Names(cells[2]).Order()));
        }

        var expected = Allowed.Select(r => r.Folder + ": " + string.Join(" ", r.MayUse.Order())).ToArray();
        // Rows must come in the same order as in `Allowed`, but the names within a row are sorted
        // on both sides, so their order in the note is free. The Services row, for example,
        // becomes "Services: Core Progress".
        Assert.Equal(expected, rows);
    }

    /// <summary>The folders of the game a source names, in order of first use; comments and strings do not count.</summary>
    public static IEnumerable<string> FoldersUsed(string source)
    {
        // Comments and strings go in a single pass, so whichever opens first wins: a // inside a
        // string does not start a comment, nor does a quote inside a comment start a string. A
        // space is left in place so that the text on either side does not run together.
        var code = CommentOrString().Replace(source, " ");
        // A file's own namespace line is a declaration, not a use; left in, it would make each
        // file appear to name its own folder.
        code = NamespaceLine().Replace(code, " ");
        return GameReference().Matches(code).Select(m => m.Groups[1].Value).Distinct();
    }

    private static IEnumerable<string> Names(string cell) => Backticked().Matches(cell).Select(m => m.Groups[1].Value);

    /// <summary>
    /// Runs lazily, so each enumeration walks the directory and reads the files again.
    /// </summary>
    private static IEnumerable<(string Path, string Namespace, string Folder, string Text)> SourceFiles()
    {
        var root = RepositoryFolder.PathOf(GameSource);
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Paths are given forward slashes on each platform, as the checks here and in the
            // namespace test look for "/".
            var relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            // Build output below the project can hold generated .cs files, which are not part of
            // the folder rules.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }

            var text = File.ReadAllText(path);
            var ns = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value : "";
            var segments = ns.Split('.');
            // Flagrun.Game.Screens.Widgets splits into four segments, and the one at index 2,
            // Screens, is the folder. Flagrun.Game alone has two segments and counts as the root,
            // as does a file with no namespace.
            var folder = segments.Length > 2 ? segments[2] : ROOT;
            yield return (relative, ns, folder, text);
        }
    }

    /// <summary>
    /// The alternatives are line comments, block comments, verbatim strings with doubled quotes,
    /// ordinary strings with backslash escapes, and character literals. The last are needed because
    /// the quote in '"' could otherwise pair with a later one and hide the code between.
    /// `Singleline` lets a block comment span lines.
    /// </summary>
    [GeneratedRegex("""//[^\n]*|/\*.*?\*/|@"(?:""|[^"])*"|"(?:\\.|[^"\\\n])*"|'(?:\\.|[^'\\])+'""", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    /// <summary>
    /// `Multiline` lets the anchor match at the start of any line, since using lines usually come
    /// before the namespace.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Captures just the first name after Flagrun.Game, so a nested namespace or a fully written
    /// type counts for its top folder.
    /// </summary>
    [GeneratedRegex(@"\bFlagrun\.Game\.([A-Z]\w*)")]
    private static partial Regex GameReference();

    [GeneratedRegex(@"`([^`]+)`")]
    private static partial Regex Backticked();
}
