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
    private bool _needsNewLine;
    private bool _isFailing;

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
            using (new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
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

        // Analytics never stops the game: every failure is logged (once until writing works again) and dropped.
        try
        {
            if (_file is null)
            {
                _file = OpenForAppend();
                _needsNewLine = EndsInsideALine(_file);
            }

            if (_needsNewLine)
            {
                // A line cut short (a crash, a full disk) would swallow this event: start a fresh line.
                _file.Write(NewLine);
                _needsNewLine = false;
            }

            _file.Write(_line.WrittenSpan);
            _file.Flush();
            if (_isFailing)
            {
                _isFailing = false;
                Log.Info($"Analytics: writing to {FilePath} works again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            if (!_isFailing)
            {
                _isFailing = true;
                Log.Error($"Analytics: could not write event {name} to {FilePath}: {e.Message}; events are dropped until writing works again.");
            }

            CloseAfterFailure();
        }
    }

    // The stream holds no buffer of its own, so closing it writes nothing and cannot fail the same way again.
    private void CloseAfterFailure()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Already reported above.
        }
    }

    private FileStream OpenForAppend()
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(directory);
        var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        try
        {
            if (file.CanSeek)
            {
                file.Seek(0, SeekOrigin.End);
            }

            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static bool EndsInsideALine(FileStream file)
    {
        if (!file.CanSeek || file.Length == 0)
        {
            return false;
        }

        file.Seek(-1, SeekOrigin.End);
        var last = file.ReadByte();
        file.Seek(0, SeekOrigin.End);
        return last != NewLine[0];
    }
}
