namespace Flagrun.Desktop.Tests;

/// <summary>A table of window tests: skipped, with the reason, when no display can be opened.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.SkipReason();
}
