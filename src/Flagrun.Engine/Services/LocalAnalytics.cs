using System.Buffers;
using System.Text.Json;

namespace Flagrun.Engine.Services;

/// <summary>
/// The desktop stand-in for the analytics SDK: each event is appended to a file as one JSON line,
/// <c>{"time":"2026-12-23T04:15:00.000Z","event":"level_start","params":{"level":3}}</c>. Nothing leaves the machine.
/// Events are written on the main thread; only the collection switch may be flipped from a worker thread.
/// </summary>
public sealed class LocalAnalytics : IAnalytics, IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private FileStream? _file;
    private volatile bool _collectionEnabled = true;

    public LocalAnalytics(string filePath, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _json = new Utf8JsonWriter(_line);
    }

    public string FilePath { get; }

    /// <summary>On until switched off, as with the SDK: events logged before the dependency check ends are kept.</summary>
    public bool IsCollectionEnabled => _collectionEnabled;

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckFile);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;

    public void LogEvent(string name) => Append(name, null, 0);

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        Append(name, parameterName, parameterValue);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        _json.Dispose();
    }

    private AnalyticsDependencyStatus CheckFile()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (OpenForAppend())
            {
            }

            return AnalyticsDependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return AnalyticsDependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return AnalyticsDependencyStatus.UnavailableOther;
        }
    }

    private void Append(string name, string? parameterName, int parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_collectionEnabled)
        {
            return;
        }

        var time = _utcNow();
        time = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);

        _line.ResetWrittenCount();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString("time", time);
        _json.WriteString("event", name);
        _json.WriteStartObject("params");
        if (parameterName is not null)
        {
            _json.WriteNumber(parameterName, parameterValue);
        }

        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _line.Write(NewLine);

        try
        {
            _file ??= OpenForAppend();
            _file.Write(_line.WrittenSpan);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics: could not write event {name} to {FilePath}: {e.Message}");
            _file?.Dispose();
            _file = null;
        }
    }

    private FileStream OpenForAppend()
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(directory);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }
}
