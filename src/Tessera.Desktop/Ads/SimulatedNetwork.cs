namespace Tessera.Desktop.Ads;

/// <summary>
/// The network part of a simulated ad SDK: every request is answered after a random latency, filled
/// with the configured probability. Time moves only through <see cref="Advance"/>, which the
/// window's frame loop calls once per frame on the main thread, so every answer arrives there.
/// </summary>
internal sealed class SimulatedNetwork
{
    private readonly List<(double Due, Action<bool> Answer)> _pending = new();
    private readonly Random _random;
    private readonly double _latencyMin, _latencyMax, _fillRate;

    /// <param name="latencyMin">Shortest answer time, seconds.</param>
    /// <param name="latencyMax">Longest answer time, seconds.</param>
    /// <param name="fillRate">Chance of a fill, 0 … 1.</param>
    /// <param name="seed">Seed of the network's own generator (never the game's, so a game seed replays whatever the ads do).</param>
    public SimulatedNetwork(double latencyMin, double latencyMax, double fillRate, int? seed = null)
    {
        _latencyMin = double.IsFinite(latencyMin) ? Math.Max(0, latencyMin) : 0.5;
        _latencyMax = double.IsFinite(latencyMax) ? Math.Max(_latencyMin, latencyMax) : Math.Max(_latencyMin, 1.5);
        _fillRate = double.IsFinite(fillRate) ? Math.Clamp(fillRate, 0, 1) : 1;
        _random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>Seconds of simulated time so far.</summary>
    public double Now { get; private set; }

    /// <summary>Requests waiting for their answer.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Whether the machine is online; offline requests fail after their latency.</summary>
    public Func<bool> Online { get; set; } = () => true;

    /// <summary>Queues a request; <paramref name="answer"/> gets whether it filled.</summary>
    public void Request(Action<bool> answer)
    {
        var latency = _latencyMin + _random.NextDouble() * (_latencyMax - _latencyMin);
        _pending.Add((Now + latency, answer));
    }

    /// <summary>Runs <paramref name="action"/> on the next <see cref="Advance"/> (SDK events never fire inside the caller).</summary>
    public void Post(Action action) => _pending.Add((Now, _ => action()));

    /// <summary>Moves simulated time on and answers what is due, oldest first.</summary>
    public void Advance(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0) Now += seconds;
        var due = _pending.Where(p => p.Due <= Now + 1e-9).OrderBy(p => p.Due).ToList();
        foreach (var p in due) _pending.Remove(p);
        foreach (var p in due)
        {
            var filled = Online() && _random.NextDouble() < _fillRate;
            try { p.Answer(filled); }
            catch (Exception e) { Log.Error($"Simulated ad network callback failed: {e}"); }
        }
    }
}
