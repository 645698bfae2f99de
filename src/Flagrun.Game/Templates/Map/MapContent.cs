
/*
 * Loads the world map embedded in the game's assembly and keeps the outcome for later calls. The
 * first use of the cached result pulls the text from the resource, parses it and then demands a
 * marker for every level. A failure is cached just as a good map is, so it is not tried again.
 */
namespace Flagrun.Game.Templates.Map;

/// <summary>The world map file shipped inside the game.</summary>
public static class MapContent
{
    public const string FILE_NAME = "world_map.json";

    private const string ResourceName = "Flagrun.Game.Content.Map." + FILE_NAME;

    private static (MapFile? Map, MapFileError? Error)? _shipped;

    /// <summary>The shipped map, read and checked once.</summary>
    public static (MapFile? Map, MapFileError? Error) Shipped => _shipped ??= ReadShipped();

    /// <summary>
    /// Throws when the resource is absent; ReadShipped turns that into a MapFileError.
    /// </summary>
    public static string ShippedJson()
    {
        using var stream = typeof(MapContent).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new FileNotFoundException($"Map file {FILE_NAME} is not in the game.", FILE_NAME);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static (MapFile? Map, MapFileError? Error) ReadShipped()
    {
        string json;
        try
        {
            json = ShippedJson();
        }
        catch (FileNotFoundException)
        {
            return (null, new MapFileError(FILE_NAME, "(file)", "(file)", "is not in the game"));
        }

        var read = MapFileReader.Read(FILE_NAME, json);
        if (read.Map is { } map && MapFileReader.CheckComplete(map) is { } missing)
        {
            return (null, missing);
        }

        return read;
    }
}
