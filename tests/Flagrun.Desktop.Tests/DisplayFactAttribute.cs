using Flagrun.Desktop.Hosting;

namespace Flagrun.Desktop.Tests;

/// <summary>A test that needs a window: skipped, with the reason, when no display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = SkipReason();

    /// <summary>Null when a window can be opened.</summary>
    internal static string? SkipReason() =>
        DisplayCheck.MissingDisplayReason() is { } reason ? "Screenshot test skipped: " + reason + "." : null;
}
