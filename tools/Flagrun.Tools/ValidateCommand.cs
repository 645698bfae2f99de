using System.Globalization;
using Flagrun.Engine;
using Flagrun.Game;
using Flagrun.Game.Core;
using Flagrun.Game.Scenes;
using Flagrun.Game.Templates.Map;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>
/// <c>validate [FILE...] [--all-stages]</c>: reads every stage file of the game and its world map file (or the files
/// named; a name ending in map.json is a map file) with the game's own reader, then builds each into a game scene, so a file that reads but cannot be built fails here too. The
/// stage ids of the level table that have no file yet are listed; with <c>--all-stages</c> each is an error, as
/// it is for the finished game.
/// </summary>
internal static class ValidateCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--all-stages"], []);
        var errors = 0;
        var checkedFiles = 0;
        if (line.Positional.Count == 0)
        {
            var shipped = StageTemplates.EmbeddedStageIds();
            var missing = new List<int>();
            foreach (var stageId in StageIds())
            {
                if (!shipped.Contains(stageId) && !line.Has("--all-stages"))
                {
                    missing.Add(stageId);
                    continue;
                }

                var (stage, problem) = StageTemplates.ReadEmbedded(stageId);
                checkedFiles++;
                errors += Report(stage, problem, output, error);
            }

            if (missing.Count > 0)
            {
                output.WriteLine("no file yet for stage(s) " + string.Join(", ", missing) + " (--all-stages makes that an error)");
            }
        }
        else
        {
            foreach (var path in line.Positional)
            {
                if (Path.GetFileName(path).EndsWith(MapFileSuffix, StringComparison.OrdinalIgnoreCase))
                {
                    var read = MapFileReader.ReadFile(path);
                    if (read.Map is { } map && MapFileReader.CheckComplete(map) is { } missing)
                    {
                        read = (null, missing);
                    }

                    errors += ReportMap(read, output, error);
                    continue;
                }

                var (stage, problem) = StageFileReader.ReadFile(path);
                checkedFiles++;
                errors += Report(stage, problem, output, error);
            }
        }

        if (line.Positional.Count == 0)
        {
            errors += ReportMap(MapContent.Shipped, output, error);
        }

        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} stage file(s) checked, {1} with errors", checkedFiles, errors));
        return errors == 0 ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    /// <summary>A file whose name ends so is read as a world map file.</summary>
    private const string MapFileSuffix = "map.json";

    /// <summary>A map file is checked by its reader, then its navigation mesh is built, as the map scene does.</summary>
    private static int ReportMap((MapFile? Map, MapFileError? Error) read, TextWriter output, TextWriter error)
    {
        if (read.Error is { } problem)
        {
            error.WriteLine(problem.Message);
            return 1;
        }

        try
        {
            MapNavigation.MeshOf(read.Map!);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or Flagrun.Engine.Navigation.NavMeshBuildException)
        {
            error.WriteLine($"Map file {read.Map!.FileName}: its navigation mesh cannot be built: {e.Message}");
            return 1;
        }

        output.WriteLine($"{read.Map!.FileName}: ok");
        return 0;
    }

    /// <summary>Every stage id the level table plays, in ascending order.</summary>
    internal static IReadOnlyList<int> StageIds()
    {
        var ids = new SortedSet<int>(Consts.LEVEL_TO_STAGE);
        return [.. ids];
    }

    private static int Report(StageFile? stage, StageFileError? problem, TextWriter output, TextWriter error)
    {
        if (problem is not null)
        {
            error.WriteLine(problem.Message);
            return 1;
        }

        if (BuildProblem(stage!) is { } buildProblem)
        {
            error.WriteLine($"Stage file {stage!.FileName}: cannot be built: {buildProblem}");
            return 1;
        }

        output.WriteLine($"{stage!.FileName}: ok");
        return 0;
    }

    /// <summary>Builds the stage in a fresh game scene; the first error logged or thrown, or null.</summary>
    internal static string? BuildProblem(StageFile stage)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        GameSetup.Register();
        try
        {
            host.LoadScene(GameScene.NAME);
            var template = new Template(ResourcePaths.STAGES_FOLDER + Path.GetFileNameWithoutExtension(stage.FileName), root => StageTemplateBuilder.Build(root, stage));
            Resources.Instantiate(template);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return e.GetBaseException().Message;
        }

        foreach (var (level, message) in log.Lines)
        {
            if (level == LogLevel.Error)
            {
                return message;
            }
        }

        return null;
    }
}
