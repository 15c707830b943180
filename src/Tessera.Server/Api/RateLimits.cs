using System.Collections.Concurrent;

namespace Tessera.Server.Api;

/// <summary>
/// Counts submissions per address and per player in a sliding minute, in this instance's memory
/// (instances behind a balancer each count their share; the database holds no counters).
/// </summary>
public sealed class RateLimits(ServerSettings settings, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Queue<long>> _seen = new();

    /// <summary>Null when the address may submit (and counted); else what went over.</summary>
    public string? TakeAddress(string address) => Take("a:" + address, settings.PerAddressPerMinute, "address");

    /// <summary>Null when the player may submit (and counted); else what went over. Counted once the secret is proved, so nobody can use up another's allowance.</summary>
    public string? TakePlayer(string player) => Take("p:" + player, settings.PerPlayerPerMinute, "player");

    private string? Take(string key, int limit, string what)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!Allowed(key, limit, now, count: false)) return $"more than {limit} submissions a minute from this {what}";
        Allowed(key, limit, now, count: true);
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
