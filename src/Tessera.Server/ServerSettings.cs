namespace Tessera.Server;

/// <summary>
/// The server's limits, read from the configuration section "Limits" (appsettings.json, environment
/// variables such as Limits__PerAddressPerMinute, or --Limits:PerAddressPerMinute=N on the command line).
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Largest request body accepted; a replay of a long game is a few tens of kilobytes.</summary>
    public int MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>Submissions one address may make a minute (0: no limit).</summary>
    public int PerAddressPerMinute { get; set; } = 60;

    /// <summary>Submissions one player may make a minute (0: no limit).</summary>
    public int PerPlayerPerMinute { get; set; } = 20;

    /// <summary>Games verified at once by this instance.</summary>
    public int Workers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>How long a submission waits for its verdict before it is answered 202 with a place to poll.</summary>
    public double WaitSeconds { get; set; } = 10;

    /// <summary>Queued submissions beyond which a new one is answered 202 at once.</summary>
    public int LongQueue { get; set; } = 200;

    /// <summary>How long a worker holds a submission before another may take it (a worker that died gives it back so).</summary>
    public double LeaseSeconds { get; set; } = 60;

    /// <summary>How long a statement waits for SQLite's lock before the request is answered 503.</summary>
    public int BusySeconds { get; set; } = 10;

    /// <summary>Seconds a client is told to wait after a 429 or 503.</summary>
    public int RetryAfterSeconds { get; set; } = 5;
}
