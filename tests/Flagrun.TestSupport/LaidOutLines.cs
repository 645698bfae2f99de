using Flagrun.Engine.UI;

namespace Flagrun.TestSupport;

/// <summary>A label's laid-out lines as text: the runs of each line joined (written breaks split a line into runs).</summary>
public static class LaidOutLines
{
    public static string[] Of(Text text) =>
        Enumerable.Range(0, text.RunCount)
            .Select(text.GetRun)
            .GroupBy(r => MathF.Round(r.TopLeft.Y, 2))
            .OrderByDescending(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(r => r.TopLeft.X).Select(r => r.Text)))
            .ToArray();
}
