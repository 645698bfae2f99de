/*
 * Collects frame samples and answers questions about them afterwards. Add keeps each sample and
 * updates the byte totals at once, while Percentile and Max go through the stored frames on
 * demand. Start and Stop bracket the stretches whose processor time counts; Add works without
 * them, but CpuMsPerFrame then stays 0.
 */
using System.Diagnostics;

namespace Flagrun.Bench.Desktop;

/// <summary>Frames collected for medians and percentiles, with the processor time all threads spent on them.</summary>
internal sealed class FrameStats
{
    private readonly List<FrameSample> _frames = [];
    private readonly Process _process = Process.GetCurrentProcess();
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpu;
    private bool _running;

    public int Count => _frames.Count;

    public long Bytes { get; private set; }

    public long StepBytes { get; private set; }

    /// <summary>Frames that allocated anything, and the most one allocated.</summary>
    public int AllocatingFrames { get; private set; }

    public long MaxFrameBytes { get; private set; }

    /// <summary>Processor time of every thread of the process (the software renderer's included) per frame.</summary>
    public double CpuMsPerFrame => Count == 0 ? 0 : _cpu.TotalMilliseconds / Count;

    public double BytesPerFrame => Count == 0 ? 0 : (double)Bytes / Count;

    public void Start()
    {
        // Process caches what it reads, so without Refresh the processor time could be an old one.
        _process.Refresh();
        _cpuAtStart = _process.TotalProcessorTime;
        _running = true;
    }

    public void Add(FrameSample frame)
    {
        _frames.Add(frame);
        Bytes += frame.Bytes;
        StepBytes += frame.StepBytes;
        if (frame.Bytes > 0)
        {
            AllocatingFrames++;
            MaxFrameBytes = Math.Max(MaxFrameBytes, frame.Bytes);
        }
    }

    public void Stop()
    {
        if (_running)
        {
            _process.Refresh();
            // Adds up over several Start and Stop pairs, so work done between a Stop and the next
            // Start is left out.
            _cpu += _process.TotalProcessorTime - _cpuAtStart;
            _running = false;
        }
    }

    public double Median(Func<FrameSample, double> part) => Percentile(part, 0.5);

    /// <summary>
    /// Picks a real sample without interpolating: 300 frames at 0.95 give index 285, and 4 frames
    /// at 0.5 give index 2, the upper middle one. The Math.Min keeps p = 1 inside the array.
    /// </summary>
    public double Percentile(Func<FrameSample, double> part, double p)
    {
        if (_frames.Count == 0)
        {
            return double.NaN;
        }

        var sorted = new double[_frames.Count];
        for (var i = 0; i < sorted.Length; i++)
        {
            sorted[i] = part(_frames[i]);
        }

        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    public double Max(Func<FrameSample, double> part)
    {
        // NaN marks that no frame has been seen, and is the answer for an empty list.
        var max = double.NaN;
        foreach (var f in _frames)
        {
            max = double.IsNaN(max) ? part(f) : Math.Max(max, part(f));
        }

        return max;
    }
}
