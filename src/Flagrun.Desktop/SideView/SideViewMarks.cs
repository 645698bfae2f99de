using System.Numerics;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// What is drawn over a stage's side view, in world units: a run's path (the runner's feet after each physics step,
/// counted from step 0), the steps at which its touches pressed, and the tutorial zones (lower-left corner and size).
/// </summary>
internal sealed record SideViewMarks(IReadOnlyList<Vector2> Path, IReadOnlyList<int> PressSteps, IReadOnlyList<(Vector2 Corner, Vector2 Size)> Zones)
{
    public static readonly SideViewMarks None = new([], [], []);

    /// <summary>Where the runner's feet were when the touches pressed: the path's point of the step before each press.</summary>
    public IEnumerable<Vector2> PressPoints()
    {
        foreach (var step in PressSteps)
        {
            if (Path.Count > 0)
            {
                yield return Path[Math.Clamp(step - 1, 0, Path.Count - 1)];
            }
        }
    }
}
