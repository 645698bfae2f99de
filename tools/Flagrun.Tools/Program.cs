/*
 * Runs one developer command per process and turns its result into an exit code. Main redirects
 * the console and sets the data folder wait, then passes the remaining arguments to Run, which
 * picks a command by the first one. Commands such as replay and soak split their own arguments
 * with CommandLine and throw UsageException when these make no sense. Run catches that exception,
 * so a command needs no usage printing of its own. Results go to the writers passed down, not to
 * Console.Out, which is silent unless --verbose is given.
 */
using System.Globalization;

namespace Flagrun.Tools;

/// <summary>
/// Developer tools: <c>validate</c> the stage files, <c>replay</c> a touch schedule headless, <c>solve</c> a stage
/// with the real physics. Exit code 0 on success, 1 when the check fails (an invalid file, a lost run), 2 on a
/// usage error.
/// </summary>
public static class Program
{
    /// <summary>
    /// Commands return these codes themselves: replay, for example, gives EXIT_OK only for a won
    /// run. Scripts can therefore tell a failed check (1) from a mistyped command line (2).
    /// </summary>
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>How long a run waits for another process (a game, a parallel run) to let go of the data folder.</summary>
    public static readonly TimeSpan DataFolderWait = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Printed to the error writer after a usage error and to the normal output for help. The
    /// indentation of the closing quotes is stripped from each line, so moving them shifts the
    /// printed text.
    /// </summary>
    public const string USAGE = """
        usage: Flagrun.Tools <command> [options]
          validate [FILE...] [--all-stages]          check every stage file of the game, or the files named;
                                                     --all-stages: a stage of the level table without a file is an error
          replay <level> <schedule|stored> [--trace FILE.csv] [--memory] [--untaken]
                                                     play a level headless with a touch schedule such as 12-40,75-76
                                                     (press-release pairs of physics steps from the start of the run),
                                                     or its stage's stored perfect run; --untaken lists what it left
          solve <level>... [--memory] [--budget S]   search a touch schedule that wins the level, print it and the run;
                                                     "all" solves every level whose stage ships
          solve <level>... --perfect [--trials N] [--write] [--jobs N]
                                                     search a run with every coin, every trophy and the top catch
                                                     within N trial runs; --write stores it beside the stage file
          windows <level>...|all [--schedule S] [--centre] [--jobs N]
                                                     how many steps each touch of the stored perfect run may move
                                                     and still be perfect, and still win; --centre first moves each
                                                     touch to the middle of its windows and stores the run
          stage-doc <level>|all [--jobs N]           write docs/stages.md from the stage files and their stored
                                                     perfect runs, naming the pictures left behind by a change (they
                                                     are drawn by tools/Flagrun.StagePictures, under xvfb-run)
          soak <runs> [--seed S]                     play that many runs over every level in one process with random touches
                                                     (and now and then failing writes); print runs, exceptions and the heap
          monkey <seconds> [--seed S]                random touches, button clicks, keys and stick across the game's scenes;
                                                     fails on an exception or a screen that takes no input for 10 s
          map                                        build the world map headless, print its routes and paths, and tour it:
                                                     the swoop, forward through both warps to the last level and back
          campaign [--memory]                        the whole game headless from a fresh save: launch, level 0, then map,
                                                     board, start and each next level with its stored run, to the last
          lookahead [WxH...] [--all]                 for every stage, the worst time between a hazard, wall or pit edge
                                                     showing on screen and the runner reaching it (540x960 and 444x960
                                                     unless sizes are named); fails under 0.8 s; --all lists each one
        --memory keeps progress and analytics in memory; without it a run writes to the user's data folder as a run
        in the window does. --verbose shows the game's own log lines.
        """;

    public static int Main(string[] args)
    {
        // Taken before the console is silenced below; fetched later, it would be the null writer
        // and the commands' results would vanish.
        var output = Console.Out;
        // Both settings are static, so they are made before a command starts and hold for all runs
        // in this process.
        Flagrun.Engine.Storage.Preferences.LockWait = DataFolderWait;
        // Goes to the error stream, which stays open when Console.Out is silenced, so a long wait
        // is not mistaken for a hang.
        Flagrun.Engine.Storage.Preferences.WaitingForFolder = folder =>
            Console.Error.WriteLine($"waiting for {folder}: another copy of the game (or another run) is using it");
        var verbose = args.Contains("--verbose");
        if (!verbose)
        {
            // The game logs its progress to the console; the tools print their own results instead.
            Console.SetOut(TextWriter.Null);
        }

        try
        {
            // --verbose may stand anywhere, even before the command. It is removed here because
            // Run expects the command first and CommandLine rejects options it was not told about.
            return Run([.. args.Where(a => a != "--verbose")], output, Console.Error);
        }
        finally
        {
            // Puts the console back even when a command throws, for a caller that goes on using it
            // in the same process.
            Console.SetOut(output);
        }
    }

    /// <summary>
    /// Does not touch the console, so it can be called with any pair of writers. Exceptions other
    /// than those caught below pass through to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Guards args[0] below. An empty command line counts as a usage error, whereas an explicit
        // help succeeds.
        if (args.Length == 0)
        {
            error.WriteLine(USAGE);
            return EXIT_USAGE;
        }

        var rest = args[1..];
        try
        {
            return args[0] switch
            {
                "validate" => ValidateCommand.Run(rest, output, error),
                "replay" => ReplayCommand.Run(rest, output, error),
                "solve" => SolveCommand.Run(rest, output, error),
                "windows" => WindowsCommand.Run(rest, output, error),
                "stage-doc" => StageDocCommand.Run(rest, output, error),
                "soak" => SoakCommand.Run(rest, output, error),
                "monkey" => MonkeyCommand.Run(rest, output, error),
                "map" => MapCommand.Run(rest, output, error),
                "campaign" => CampaignCommand.Run(rest, output, error),
                "lookahead" => LookAheadCommand.Run(rest, output, error),
                "help" or "--help" or "-h" => Help(output),
                _ => Usage(error, $"unknown command '{args[0]}'"),
            };
        }
        catch (UsageException e)
        {
            return Usage(error, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            // A stage that cannot load, a trace that cannot be written, a scene that never starts.
            error.WriteLine("error: " + e.Message);
            // The usage text is left out here, since the command line was understood and the work
            // itself failed.
            return EXIT_FAILED;
        }
    }

    /// <summary>
    /// Returns the exit code so that a switch arm or a catch block can report and return in one
    /// expression.
    /// </summary>
    internal static int Usage(TextWriter error, string problem)
    {
        error.WriteLine("error: " + problem);
        error.WriteLine(USAGE);
        return EXIT_USAGE;
    }

    internal static int ParseLevel(string text)
    {
        // NumberStyles.None accepts digits only, so "-1", "+3" and " 3" fail to parse, as does a
        // number too big for an int. That is why only the upper bound needs checking: with a table
        // of 20 levels, "19" passes and "20" is refused.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            || level >= Flagrun.Game.Core.Consts.LEVEL_TO_STAGE.Length)
        {
            throw new UsageException($"'{text}' is not a level: levels are 0 to {Flagrun.Game.Core.Consts.LEVEL_TO_STAGE.Length - 1}");
        }

        return level;
    }

    private static int Help(TextWriter output)
    {
        output.WriteLine(USAGE);
        return EXIT_OK;
    }
}

/// <summary>A command line that cannot be run as written.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>Splits a command's arguments into positional ones and the options it knows.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// A flag is stored with a null value, a valued option with its text. A repeated option
    /// overwrites the earlier one, so the last wins.
    /// </summary>
    private readonly Dictionary<string, string?> _options = [];

    /// <summary>
    /// The two lists hold full option names, dashes included. Parsing happens entirely here, so a
    /// bad option throws before the command starts any work.
    /// </summary>
    public CommandLine(string[] args, string[] flags, string[] valued)
    {
        var positional = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Only a double dash marks an option; "-5" or "12-40" is positional. Options and
            // positional arguments may be mixed, and the positional ones keep their order.
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(a);
            }
            else if (flags.Contains(a))
            {
                _options[a] = null;
            }
            else if (valued.Contains(a))
            {
                if (i + 1 >= args.Length)
                {
                    throw new UsageException($"{a} needs a value");
                }

                // Steps past the value so the loop does not read it again: in "3 --trace run.csv
                // stored", run.csv is consumed here and the positional arguments are 3 and stored.
                // The value is taken as it stands, even if it starts with a double dash.
                _options[a] = args[++i];
            }
            else
            {
                throw new UsageException($"unknown option '{a}'");
            }
        }

        Positional = positional;
    }

    public IReadOnlyList<string> Positional { get; }

    public bool Has(string option) => _options.ContainsKey(option);

    /// <summary>
    /// Null both for an absent option and for a flag that was given, so flags must be tested with
    /// Has.
    /// </summary>
    public string? Value(string option) => _options.GetValueOrDefault(option);
}
