namespace Flagrun.Engine;

/// <summary>Named layers 0 to 31 for ray-cast masks; the game names its own (e.g. "Clickable Object").</summary>
public static class Layers
{
    public const int Default = 0;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[2] = "Ignore Raycast";
        Names[5] = "UI";
    }

    public static void Define(int index, string name) => Names[index] = name;

    /// <summary>The layer's index, or -1 if no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int index) => Names[index] ?? string.Empty;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    /// <remarks>A span, so a call with listed names builds no array.</remarks>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var index = NameToLayer(name);
            if (index >= 0)
            {
                mask |= 1 << index;
            }
        }

        return mask;
    }
}
