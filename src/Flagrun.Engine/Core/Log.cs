namespace Flagrun.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line. Sinks are called on the main thread, except the rare worker-thread line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The debug and error log. Lines go to every attached sink; by default one sink writes to the console
/// (errors to standard error).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            sink.Write(level, message);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Starts capturing lines until the returned capture is disposed (tests check exact messages).</summary>
    public static LogCapture Capture() => new();
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine("[error] " + message);
        }
        else
        {
            Console.WriteLine(level == LogLevel.Warning ? "[warning] " + message : message);
        }
    }
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public IReadOnlyList<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    public IReadOnlyList<string> Messages => Lines.Select(l => l.Message).ToList();

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
