using Flagrun.Desktop.Hosting;

namespace Flagrun.Bench.Desktop;

/// <summary>
/// The clear-only floor measured in blocks of frames spread through the run it is set against, so that a swing of
/// the machine's load (the software renderer shares the cores with everything else) lands on the floor and the
/// frames alike. The figure is the median of the blocks' medians; their lowest and highest show the spread.
/// </summary>
internal sealed class ClearFloor
{
    /// <summary>Frames in one block: enough for a steady median of its own.</summary>
    public const int BlockFrames = 60;

    /// <summary>Level frames between two blocks once the level's timing has started.</summary>
    public const int FramesBetweenBlocks = 250;

    private readonly List<double> _blockMedians = [];

    /// <summary>Every clear-only frame of every block, for the parts' medians and the processor time.</summary>
    public FrameStats All { get; } = new();

    /// <summary>
    /// With a game: as many frames again, each block, with the scene's UI drawn over the clear. Against
    /// <see cref="All"/>, what the UI pass costs, measured next to the floor itself.
    /// </summary>
    public FrameStats UiOver { get; } = new();

    public DesktopGame? Game { get; init; }

    public int Blocks => _blockMedians.Count;

    /// <summary>Median of the blocks' whole-frame medians (NaN before the first block).</summary>
    public double Median => MedianOf(_blockMedians);

    public double Lowest => _blockMedians.Count == 0 ? double.NaN : _blockMedians.Min();

    public double Highest => _blockMedians.Count == 0 ? double.NaN : _blockMedians.Max();

    /// <summary>Floor blocks back to back, for a run with no level frames to spread them through (the retries).</summary>
    public static ClearFloor BackToBack(int blocks)
    {
        var floor = new ClearFloor();
        for (var i = 0; i < blocks; i++)
        {
            floor.Block();
        }

        return floor;
    }

    /// <summary>Draws and times one block of frames that only clear the window and swap.</summary>
    public void Block()
    {
        var block = new double[BlockFrames];
        All.Start();
        for (var i = 0; i < BlockFrames; i++)
        {
            var frame = FrameTimer.ClearOnly();
            All.Add(frame);
            block[i] = frame.TotalMs;
        }

        All.Stop();
        _blockMedians.Add(MedianOf(block));
        if (Game is not null)
        {
            UiOver.Start();
            for (var i = 0; i < BlockFrames; i++)
            {
                UiOver.Add(FrameTimer.UiOverClear(Game));
            }

            UiOver.Stop();
        }
    }

    public override string ToString() =>
        FormattableString.Invariant($"{Median:0.00} ms (median of {Blocks} blocks of {BlockFrames} frames; blocks {Lowest:0.00}–{Highest:0.00} ms)");

    internal static double MedianOf(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) * 0.5;
    }
}
