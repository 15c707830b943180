namespace Tessera.Runtime.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Everything the runtime and the game report goes through here; the host decides
/// where lines end up (console, file). Tests can read <see cref="Lines"/> when capture is on.
/// </summary>
public static class Log
{
    private static readonly List<(LogLevel Level, string Text)> _captured = new();

    /// <summary>Where lines go besides capture; the desktop host writes them to stderr.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = (level, text) =>
        Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");

    /// <summary>When true, every line is also kept in <see cref="Lines"/> (tests turn this on).</summary>
    public static bool Capture { get; set; }

    /// <summary>A copy of the lines kept while <see cref="Capture"/> was on.</summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_captured) return _captured.ToArray(); }
    }

    public static void ClearCaptured()
    {
        lock (_captured) _captured.Clear();
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        // Background continuations may log from pool threads.
        if (Capture) lock (_captured) _captured.Add((level, text));
        try { Sink?.Invoke(level, text); }
        catch { /* a failing sink must never take the frame down */ }
    }
}
