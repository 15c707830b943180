namespace Tessera.Runtime.Platform;

/// <summary>News of the platform's own work that the game tells the player about.</summary>
public abstract record PlatformNotice;

/// <summary>A capture of the screen was saved at <paramref name="Path"/>; <paramref name="PathCopied"/> when its path went to the clipboard.</summary>
public sealed record CaptureSaved(string Path, bool PathCopied) : PlatformNotice;

/// <summary>What became of the last finished game sent to a leaderboard server, as the player is told it.</summary>
public sealed record ScoreSendStatus(string Text) : PlatformNotice
{
    /// <summary>True when the server refused the game (its text starts "Score rejected").</summary>
    public bool Rejected => Text.StartsWith("Score rejected", StringComparison.Ordinal);
}

/// <summary>
/// Where the platform posts its notices, from any thread; the game's screen element for each kind
/// takes them on the main thread, oldest first, each once.
/// </summary>
public sealed class PlatformNotices
{
    /// <summary>Notices kept untaken at most: a kind nobody shows cannot grow without end.</summary>
    public const int MAX_WAITING = 32;

    private readonly List<PlatformNotice> _waiting = new();

    public void Post(PlatformNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        lock (_waiting)
        {
            if (_waiting.Count >= MAX_WAITING) _waiting.RemoveAt(0);
            _waiting.Add(notice);
        }
    }

    /// <summary>Takes the oldest waiting notice of type <typeparamref name="T"/>; false when there is none.</summary>
    public bool TryTake<T>(out T notice) where T : PlatformNotice
    {
        lock (_waiting)
        {
            for (var i = 0; i < _waiting.Count; i++)
            {
                if (_waiting[i] is not T found) continue;
                _waiting.RemoveAt(i);
                notice = found;
                return true;
            }
        }
        notice = null!;
        return false;
    }

    /// <summary>Takes every waiting notice of type <typeparamref name="T"/> and returns the newest, or null.</summary>
    public T? TakeNewest<T>() where T : PlatformNotice
    {
        T? last = null;
        while (TryTake<T>(out var n)) last = n;
        return last;
    }
}
