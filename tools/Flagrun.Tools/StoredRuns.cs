using System.Globalization;
using System.Reflection;
using System.Text;
using Flagrun.Game.Progress;

namespace Flagrun.Tools;

/// <summary>
/// The perfect run of each stage, kept beside its stage file as <c>stage_N.run</c>: <c>#</c> comment lines, then
/// the touch schedule in the replay notation. The files ship inside the tools, so a replay needs no checkout.
/// </summary>
public static class StoredRuns
{
    public const string FILE_FORMAT = "stage_{0}.run";
    public const string STAGES_FOLDER = "src/Flagrun.Game/Content/Stages";
    private const string RESOURCE_PREFIX = "Flagrun.Tools.Runs.";
    private const string SOLUTION_FILE = "Flagrun.slnx";

    public static string FileName(int level) => string.Format(CultureInfo.InvariantCulture, FILE_FORMAT, LevelUtils.ConvertLevelToResourceId(level));

    /// <summary>The stored schedule of <paramref name="level"/>'s stage, or null when the stage has none.</summary>
    public static TouchSchedule? ForLevel(int level) => ForLevel(level, typeof(StoredRuns).Assembly);

    /// <summary>The stored schedule of <paramref name="level"/>'s stage; a usage error naming the file when it has none.</summary>
    public static TouchSchedule Require(int level) => Require(level, typeof(StoredRuns).Assembly);

    /// <summary>As <see cref="Require(int)"/>, with the runs read from <paramref name="runs"/>' resources.</summary>
    internal static TouchSchedule Require(int level, Assembly runs) =>
        ForLevel(level, runs) ?? throw new UsageException($"level {level} has no stored run ({FileName(level)})");

    private static TouchSchedule? ForLevel(int level, Assembly runs)
    {
        var name = FileName(level);
        using var stream = runs.GetManifestResourceStream(RESOURCE_PREFIX + name);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(name, reader.ReadToEnd());
    }

    /// <summary>Reads a run file's text: comment lines, then one schedule line.</summary>
    public static TouchSchedule Parse(string fileName, string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (!TouchSchedule.TryParse(line, out var schedule, out var problem))
            {
                throw new InvalidDataException($"{fileName}: {problem}");
            }

            return schedule;
        }

        throw new InvalidDataException($"{fileName}: no touch schedule in the file");
    }

    /// <summary>Writes the run file of <paramref name="level"/>'s stage into the checkout the current folder is in; returns its path.</summary>
    public static string Write(int level, TouchSchedule schedule, string summary)
    {
        var folder = Path.Combine(FindCheckout(), STAGES_FOLDER);
        var path = Path.Combine(folder, FileName(level));
        var text = $"# The perfect run of this stage (level {level.ToString(CultureInfo.InvariantCulture)}): tools replay {level.ToString(CultureInfo.InvariantCulture)} stored\n# {summary}\n{schedule}\n";
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The checkout the current folder is in: the folder holding the solution file.</summary>
    public static string FindCheckout()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SOLUTION_FILE)))
            {
                return dir.FullName;
            }
        }

        throw new IOException($"no {SOLUTION_FILE} in the current folder or above it: run from the checkout to write a stage's run");
    }
}
