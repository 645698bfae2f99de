using Flagrun.Desktop.Hosting;

namespace Flagrun.Desktop.Tests;

/// <summary>A test that needs a window: skipped, with the reason, when no display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var reason = DisplayCheck.MissingDisplayReason();
        if (reason is not null)
        {
            Skip = "Screenshot test skipped: " + reason + ".";
        }
    }
}
