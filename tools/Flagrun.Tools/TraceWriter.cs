/*
 * Streams a run to CSV as it is sampled: the header goes out on construction, one row follows per
 * sample, and disposal flushes and closes the writer, including one the caller passed in.
 */
using System.Globalization;

namespace Flagrun.Tools;

/// <summary>Writes one CSV line per physics step: step, x, y, vx, vy, status.</summary>
internal sealed class TraceWriter : IDisposable
{
    public const string HEADER = "step,x,y,vx,vy,status";

    private readonly TextWriter _writer;

    public TraceWriter(TextWriter writer)
    {
        _writer = writer;
        _writer.WriteLine(HEADER);
    }

    public static TraceWriter Open(string path)
    {
        // Made absolute first, since a bare file name has an empty folder part, which
        // CreateDirectory rejects.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        return new TraceWriter(new StreamWriter(path, append: false) { NewLine = "\n" });
    }

    /// <summary>
    /// Invariant culture keeps a decimal comma from splitting a field; 1.50004 is written as 1.5.
    /// </summary>
    public void Write(RunSample s) =>
        _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0},{1:0.####},{2:0.####},{3:0.####},{4:0.####},{5}", s.Step, s.X, s.Y, s.VelocityX, s.VelocityY, s.Status));

    public void Dispose() => _writer.Dispose();
}
