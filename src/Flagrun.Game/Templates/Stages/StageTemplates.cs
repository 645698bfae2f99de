using System.Globalization;
using System.Reflection;
using Flagrun.Engine;
using Flagrun.Game.Core;

namespace Flagrun.Game.Templates.Stages;

/// <summary>
/// Serves "Prefabs/Stages/stage_{0}" from the stage files embedded in the game. A file that fails to read
/// still gives a template, whose instantiation throws <see cref="InvalidDataException"/> (a broken file) or
/// <see cref="FileNotFoundException"/> (no file) naming the file, the piece and the field: the run manager
/// catches both and shows the stage error instead of the run.
/// </summary>
public static class StageTemplates
{
    public const string PATH_PREFIX = ResourcePaths.STAGE_PREFIX;
    public const string FILE_FORMAT = "stage_{0}.json";

    private const string ResourcePrefix = "Flagrun.Game.Content.Stages.";

    private static readonly Assembly GameAssembly = typeof(StageTemplates).Assembly;
    private static bool _registered;

    /// <summary>Adds the provider once; later calls do nothing.</summary>
    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        Resources.AddProvider(Provide);
    }

    /// <summary>The stage ids that have a file in the game, in ascending order.</summary>
    public static IReadOnlyList<int> EmbeddedStageIds()
    {
        var ids = new List<int>();
        foreach (var name in GameAssembly.GetManifestResourceNames())
        {
            if (name.StartsWith(ResourcePrefix, StringComparison.Ordinal) && StageFileReader.StageIdFromFileName(name[ResourcePrefix.Length..]) is { } id)
            {
                ids.Add(id);
            }
        }

        ids.Sort();
        return ids;
    }

    /// <summary>Reads the embedded file of a stage; a stage without one is an error naming the file it needs.</summary>
    public static (StageFile? Stage, StageFileError? Error) ReadEmbedded(int stageId)
    {
        var fileName = string.Format(CultureInfo.InvariantCulture, FILE_FORMAT, stageId);
        return EmbeddedText(stageId) is { } json
            ? StageFileReader.Read(fileName, json)
            : (null, new StageFileError(fileName, "(file)", "(file)", "is not in the game's stage files"));
    }

    /// <summary>The text of a stage's embedded file, or null when the game has none.</summary>
    public static string? EmbeddedText(int stageId)
    {
        var fileName = string.Format(CultureInfo.InvariantCulture, FILE_FORMAT, stageId);
        using var stream = GameAssembly.GetManifestResourceStream(ResourcePrefix + fileName);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A template for a stage file read from disk (tools and tests).</summary>
    public static Template FromFile(string path)
    {
        var (stage, error) = StageFileReader.ReadFile(path);
        return MakeTemplate(ResourcePaths.STAGES_FOLDER + System.IO.Path.GetFileNameWithoutExtension(path), stage, error);
    }

    private static Template? Provide(string path)
    {
        if (!path.StartsWith(PATH_PREFIX, StringComparison.Ordinal)
            || !int.TryParse(path.AsSpan(PATH_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var stageId))
        {
            return null;
        }

        var (stage, error) = ReadEmbedded(stageId);
        return MakeTemplate(path, stage, error);
    }

    private static Template MakeTemplate(string path, StageFile? stage, StageFileError? error)
    {
        if (stage is not null)
        {
            return new Template(path, root => StageTemplateBuilder.Build(root, stage));
        }

        // Logged once when read; every instantiation then refuses with the same message, which the run
        // manager catches to show the stage error screen. The root made before the refusal stays inert.
        Log.Error(error!.Message);
        var missing = error.Field == "(file)";
        return new Template(path, root =>
        {
            root.SetActive(false);
            throw missing ? new FileNotFoundException(error.Message, error.File) : new InvalidDataException(error.Message);
        });
    }
}
