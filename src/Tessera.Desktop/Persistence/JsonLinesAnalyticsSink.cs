using System.Globalization;
using System.Text.Json;

namespace Tessera.Desktop.Persistence;

/// <summary>
/// Analytics as JSON Lines: one object per event ({"time": UTC ISO-8601, "event": name, "params": {...}})
/// appended to analytics.jsonl. When the file passes the size limit it becomes analytics.1.jsonl
/// (replacing an older one) and a new file starts, so the folder never grows without bound.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    /// <summary>Default size at which the file is rotated (bytes).</summary>
    public const long DefaultMaxBytes = 5 * 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private FileStream? _file;
    private bool _failed;

    public JsonLinesAnalyticsSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = Math.Max(1024, maxBytes);
        // Opened at once so a missing or read-only folder shows up in the log at start-up.
        try { Open(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Warning($"Analytics events will not be written to {_path}: {e.Message}");
        }
    }

    /// <summary>Where the previous file goes when the current one is rotated.</summary>
    public string RotatedPath => Path.ChangeExtension(_path, null) + ".1" + Path.GetExtension(_path);

    public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = Format(Clock.Current.UtcNow, eventName, parameters);
        long? before = null;
        try
        {
            var file = Open();
            if (file.Length > 0 && file.Length + line.Length > _maxBytes)
            {
                Rotate();
                file = Open();
            }
            before = file.Length;
            file.Write(line);
            file.Flush();
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk can take part of a line: cut it off, so the file holds whole lines only.
            if (before is { } length)
                try { _file?.SetLength(length); }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException or ObjectDisposedException) { /* the file is gone too; nothing more to mend */ }
            CloseFile();
            // One line per outage, not one per event.
            if (!_failed) Log.Warning($"Analytics events are not being written to {_path}: {e.Message}");
            _failed = true;
        }
    }

    internal static byte[] Format(DateTime utc, string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var ms = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (p.IntValue.HasValue) w.WriteNumber(p.Name, p.IntValue.Value);
                else w.WriteString(p.Name, p.TextValue ?? "");
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private FileStream Open()
    {
        if (_file != null) return _file;
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unbuffered, at the end: each line reaches the file in one write, and a failed one can be cut back.
        _file = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1);
        _file.Seek(0, SeekOrigin.End);
        return _file;
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(_path, RotatedPath, overwrite: true);
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); } catch (IOException) { /* closing a broken file */ }
        _file = null;
    }

    public void Dispose() => CloseFile();
}
