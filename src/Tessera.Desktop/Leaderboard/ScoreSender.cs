using System.Text;
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Leaderboard;

/// <summary>
/// Sends the outbox's games to the leaderboard server, oldest first, and says what became of each:
/// "sent" when the server queued it, "verified" with its rank, or "rejected" with the server's
/// reason. A game the server could not take now (no answer, 429, 503, 5xx) stays in the outbox and
/// is tried again later; a game it refused for good leaves the outbox.
/// </summary>
public sealed class ScoreSender(ScoreOutbox outbox, HttpClient http)
{
    /// <summary>What the player is told, from any thread.</summary>
    public event Action<string>? Status;

    /// <summary>Sends what is waiting; returns how many games are still waiting.</summary>
    public async Task<int> SendPendingAsync(CancellationToken token = default)
    {
        var (id, secret, name) = outbox.Identity();
        foreach (var file in outbox.Pending())
            if (!await SendOne(file, id, secret, name, token)) break;   // waiting for this one (or the server): the rest wait too
        return outbox.Pending().Count;
    }

    /// <summary>True when the game is settled (verified or refused for good), false when it must wait.</summary>
    private async Task<bool> SendOne(string file, string id, string secret, string name, CancellationToken token)
    {
        try
        {
            var pollFile = file + ".poll";
            HttpResponseMessage r;
            if (File.Exists(pollFile)) r = await http.GetAsync(File.ReadAllText(pollFile).Trim(), token);
            else
            {
                var body = "{\"player\": " + new JsonObject { ["id"] = id, ["secret"] = secret, ["name"] = name }.ToJsonString() + ", \"replay\": " + File.ReadAllText(file) + "}";
                r = await http.PostAsync("api/v1/scores", new StringContent(body, Encoding.UTF8, "application/json"), token);
            }
            using (r)
            {
                var text = await r.Content.ReadAsStringAsync(token);
                JsonNode? answer = null;
                try { answer = JsonNode.Parse(text); } catch (System.Text.Json.JsonException) { }
                var state = answer is JsonObject o && o["state"] is JsonValue v && v.TryGetValue<string>(out var st) ? st : null;
                switch ((int)r.StatusCode)
                {
                    case 200 when state != null:   // a poll's answer
                        if (state == "queued") return false;
                        if (state == "verified") Say($"Score verified: {answer?["score"]}, rank {answer?["rank"]}");
                        else Say($"Score rejected ({answer?["reason"]})");
                        ScoreOutbox.Done(file);
                        return true;
                    case 200 or 201:
                        Say($"Score verified: {answer?["score"]}, rank {answer?["rank"]}");
                        ScoreOutbox.Done(file);
                        return true;
                    case 202:
                        File.WriteAllText(pollFile, ((string?)answer?["poll"] ?? "").TrimStart('/'));
                        Say("Score sent");
                        return false;
                    case 400 or 403 or 404 or 409 or 413 or 422:
                        Say($"Score rejected ({(string?)answer?["error"] ?? r.StatusCode.ToString()})");
                        ScoreOutbox.Done(file);
                        return true;
                    default:
                        return false;   // 429, 503 and the like: later
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    private void Say(string text)
    {
        Log.Info("leaderboard: " + text);
        Status?.Invoke(text);
    }

    /// <summary>Sends now, then every <paramref name="every"/> while games wait, until <paramref name="stop"/>.</summary>
    public async Task RunAsync(TimeSpan every, CancellationToken stop, SemaphoreSlim wake)
    {
        while (!stop.IsCancellationRequested)
        {
            try { await SendPendingAsync(stop); }
            catch (OperationCanceledException) { return; }
            try { await wake.WaitAsync(every, stop); }
            catch (OperationCanceledException) { return; }
        }
    }
}
