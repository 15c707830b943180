using System.Globalization;
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Leaderboard;

/// <summary>
/// The leaderboard server's boards for the game's leaderboard screen, read over HTTP
/// (<c>GET api/v1/boards/{board}?day=&amp;top=</c>), with the last word on the games sent.
/// </summary>
public sealed class HttpOnlineBoards(HttpClient http) : IOnlineBoards
{
    private volatile string _status = "";

    /// <summary>The longest answer read: a board of 100 entries is a few kilobytes.</summary>
    public const int MAX_ANSWER_BYTES = 256 * 1024;

    public string LastStatus => _status;

    /// <summary>Keeps what the sender last told the player.</summary>
    public void OnStatus(string text) => _status = text;

    public async Task<IReadOnlyList<OnlineEntry>> BoardAsync(string board, DateOnly? day, int top, CancellationToken token = default)
    {
        var query = $"api/v1/boards/{Uri.EscapeDataString(board)}?top={top.ToString(CultureInfo.InvariantCulture)}"
            + (day is { } d ? "&day=" + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        using var r = await http.GetAsync(query, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        if (!r.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)r.StatusCode}");
        if (r.Content.Headers.ContentLength > MAX_ANSWER_BYTES) throw new HttpRequestException("the server's answer is too large");
        var text = await r.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
        if (text.Length > MAX_ANSWER_BYTES) throw new HttpRequestException("the server's answer is too large");
        return Parse(text);
    }

    /// <summary>Reads <c>{"entries": [{"rank", "name", "score", "date"}]}</c>; entries that do not read are left out.</summary>
    public static IReadOnlyList<OnlineEntry> Parse(string text)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException e) { throw new HttpRequestException($"the server's answer is not JSON: {e.Message}"); }
        if (root?["entries"] is not JsonArray list) throw new HttpRequestException("the server's answer holds no board");
        var entries = new List<OnlineEntry>();
        foreach (var e in list.Take(100))
        {
            if (e is not JsonObject o) continue;
            try
            {
                var name = o["name"] is JsonValue n && n.TryGetValue<string>(out var s) ? new string(s.Where(c => !char.IsControl(c)).Take(24).ToArray()) : "?";
                if (o["rank"] is JsonValue rv && rv.TryGetValue<int>(out var rank) && o["score"] is JsonValue sv && sv.TryGetValue<long>(out var score))
                    entries.Add(new OnlineEntry(rank, name, score, o["date"] is JsonValue dv && dv.TryGetValue<string>(out var date) ? date : ""));
            }
            catch (InvalidOperationException) { }
        }
        return entries;
    }
}
