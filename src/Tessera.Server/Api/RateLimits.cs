using System.Collections.Concurrent;

namespace Tessera.Server.Api;

/// <summary>
/// Counts submissions per address and per player in a sliding minute, in this instance's memory
/// (instances behind a balancer each count their share; the database holds no counters).
/// </summary>
public sealed class RateLimits(ServerSettings settings, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Queue<long>> _seen = new();

    /// <summary>Null when allowed (and counted); else what went over.</summary>
    public string? Take(string address, string player)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!Allowed("a:" + address, settings.PerAddressPerMinute, now, count: false)) return $"more than {settings.PerAddressPerMinute} submissions a minute from this address";
        if (!Allowed("p:" + player, settings.PerPlayerPerMinute, now, count: false)) return $"more than {settings.PerPlayerPerMinute} submissions a minute from this player";
        Allowed("a:" + address, settings.PerAddressPerMinute, now, count: true);
        Allowed("p:" + player, settings.PerPlayerPerMinute, now, count: true);
        if (_seen.Count > 200_000) Sweep(now);
        return null;
    }

    private bool Allowed(string key, int limit, long now, bool count)
    {
        if (limit <= 0) return true;
        var q = _seen.GetOrAdd(key, _ => new Queue<long>());
        lock (q)
        {
            while (q.Count > 0 && q.Peek() <= now - 60_000) q.Dequeue();
            if (!count) return q.Count < limit;
            q.Enqueue(now);
            return true;
        }
    }

    private void Sweep(long now)
    {
        foreach (var (key, q) in _seen)
            lock (q)
                if (q.Count == 0 || q.Peek() <= now - 60_000) _seen.TryRemove(key, out _);
    }
}
