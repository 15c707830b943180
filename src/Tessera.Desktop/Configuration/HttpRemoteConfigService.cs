using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Configuration;

/// <summary>
/// Remote configuration over HTTP: a GET of one JSON object whose members are configuration keys.
/// Fetched values are activated and also written to a file, so the next launch starts with them
/// active. A non-object reply, an HTTP error or a time-out leaves the active values as they were,
/// with one log line. Without an address the defaults serve and the game works offline.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>Largest reply accepted (bytes); configuration is small, anything bigger is refused.</summary>
    public const int MaxReplyBytes = 4 * 1024 * 1024;

    private readonly Uri? _url;
    private readonly string? _cacheFile;
    private readonly HttpClient _http;
    private readonly bool _ownsClient;
    private readonly TimeSpan _requestTimeout;
    private volatile Dictionary<string, string> _defaults = new();
    private volatile Dictionary<string, string> _active = new();

    /// <param name="url">Address to fetch (http or https only); null or blank: no fetch.</param>
    /// <param name="cacheFile">Where activated values are kept for the next launch; null: not kept.</param>
    /// <param name="requestTimeout">Longest wait for the whole reply.</param>
    /// <param name="keepCache">False: the kept configuration is read but a fetched one is not written (a run that writes nothing into its folder).</param>
    public HttpRemoteConfigService(string? url, string? cacheFile, TimeSpan requestTimeout, HttpClient? client = null, bool keepCache = true)
    {
        _cacheFile = cacheFile;
        _keepCache = keepCache;
        if (!string.IsNullOrWhiteSpace(url))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)) _url = u;
            else Log.Warning("Remote configuration address ignored: only http and https addresses are fetched.");
        }
        _ownsClient = client == null;
        _http = client ?? new HttpClient();
        _requestTimeout = requestTimeout;
        _http.Timeout = requestTimeout;
        LoadCache();
    }

    /// <summary>The address as logged: no user name, password or query, which may carry credentials.</summary>
    private string Shown => _url == null ? "" : new UriBuilder(_url) { UserName = "", Password = "", Query = "", Fragment = "" }.Uri.AbsoluteUri;

    /// <summary>The address fetched, or null.</summary>
    internal Uri? Address => _url;

    /// <summary>True when a fetch address is set.</summary>
    public bool HasAddress => _url != null;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in defaults) d[k] = InMemoryRemoteConfigService.ToText(v);
        _defaults = d;
    }

    public string GetValue(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";

    /// <summary>Fetches and activates; false (values unchanged, one log line) on any failure.</summary>
    public async Task<bool> FetchAndActivateAsync(CancellationToken cancel = default)
    {
        if (_url == null) return false;
        // The client's time limit ends at the headers when the body is streamed: this one covers the
        // whole reply, so a server trickling its body cannot hold the fetch open.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(_requestTimeout);
        try
        {
            using var reply = await _http.GetAsync(_url, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
            {
                Log.Warning($"Remote configuration not updated: {Shown} answered {(int)reply.StatusCode} {reply.ReasonPhrase}.");
                return false;
            }
            if (reply.Content.Headers.ContentLength > MaxReplyBytes)
            {
                Log.Warning($"Remote configuration not updated: the reply from {Shown} is too large.");
                return false;
            }
            var bytes = await ReadLimited(reply.Content, limit.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                Log.Warning($"Remote configuration not updated: the reply from {Shown} is too large.");
                return false;
            }
            var values = ParseObject(bytes);
            if (values == null)
            {
                Log.Warning($"Remote configuration not updated: the reply from {Shown} is not a JSON object.");
                return false;
            }
            _active = values;
            SaveCache(values);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            var what = e is TaskCanceledException or OperationCanceledException && !cancel.IsCancellationRequested ? "timed out" : e.Message;
            Log.Warning($"Remote configuration not updated: fetch from {Shown} failed ({what}).");
            return false;
        }
    }

    private static async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        await using var s = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        int n;
        while ((n = await s.ReadAsync(buf, cancel).ConfigureAwait(false)) > 0)
        {
            ms.Write(buf, 0, n);
            if (ms.Length > MaxReplyBytes) return null;
        }
        return ms.ToArray();
    }

    /// <summary>The members of a JSON object as configuration texts (objects and arrays as compact JSON); null when it is malformed or not an object.</summary>
    internal static Dictionary<string, string>? ParseObject(ReadOnlySpan<byte> json)
    {
        JsonObject? obj;
        try { obj = JsonText.Parse(json) as JsonObject; }
        catch (JsonException) { return null; }
        if (obj == null) return null;
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, node) in obj)
        {
            switch (node)
            {
                case null: continue;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String: d[k] = v.GetValue<string>(); break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.True: d[k] = "true"; break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.False: d[k] = "false"; break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                    d[k] = v.TryGetValue<long>(out var l) ? l.ToString(CultureInfo.InvariantCulture)
                        : v.TryGetValue<double>(out var dbl) && double.IsFinite(dbl) ? dbl.ToString("R", CultureInfo.InvariantCulture)
                        : v.ToJsonString();
                    break;
                default: d[k] = node.ToJsonString(); break;
            }
        }
        return d;
    }

    private void LoadCache()
    {
        if (_cacheFile == null || !File.Exists(_cacheFile)) return;
        try
        {
            var values = ParseObject(File.ReadAllBytes(_cacheFile));
            if (values != null) _active = values;
            else Log.Warning($"Kept remote configuration in {_cacheFile} is unreadable; the defaults serve.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Kept remote configuration could not be read: {e.Message}");
        }
    }

    private readonly bool _keepCache;

    private void SaveCache(Dictionary<string, string> values)
    {
        if (_cacheFile == null || !_keepCache) return;
        try
        {
            var dir = Path.GetDirectoryName(_cacheFile);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = _cacheFile + ".tmp";
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v;
            File.WriteAllText(tmp, obj.ToJsonString());
            // Write then rename: a crash leaves the old file or the new one, never half of one.
            File.Move(tmp, _cacheFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Fetched configuration is active but could not be kept for the next launch: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_ownsClient) _http.Dispose();
    }
}
