/*
 * Takes game replays over HTTP, has them verified through a queue, and answers questions about
 * submissions, boards and players. A submission must pass the checks on size, JSON shape,
 * credentials, address rate and replay format before the store is touched; then the player is
 * claimed or proven, the replay is enqueued, and the request waits a limited time for the outcome.
 * When no outcome is ready, the client gets a poll path that leads to the submission lookup. The
 * handlers keep no state between requests: store, queue, limits and secret cache arrive as
 * parameters. A store failure becomes a 503 with a Retry-After header.
 */
using System.Text.Json;

namespace Tessera.Server.Api;

/// <summary>The leaderboard's HTTP interface, version 1. Every answer is JSON; an error is <c>{"error": "..."}</c>.</summary>
public static class Endpoints
{
    /// <summary>
    /// A repeated property name or nesting deeper than 32 makes the parse throw JsonException,
    /// which Submit turns into a 400, so a body with two "id" values is refused instead of one
    /// being picked.
    /// </summary>
    private static readonly JsonDocumentOptions BodyOptions = new() { MaxDepth = 32, AllowDuplicateProperties = false };

    /// <summary>
    /// Route values and query strings bind to handler parameters by name: {gameType} must match
    /// Board's gameType, and its day and top come from the query. Renaming such a parameter changes
    /// the interface.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var api = app.MapGroup("/api/v1");
        api.MapPost("/scores", Submit);
        api.MapGet("/submissions/{id}", Submission);
        api.MapGet("/boards/{gameType}", Board);
        api.MapGet("/players/{id}", Player);
    }

    private static IResult Error(int status, string message, int? retryAfter = null, HttpContext? http = null)
    {
        // The header is set only when the caller passes both a delay and the context, and it must
        // be set here, before the returned result starts writing the response.
        if (retryAfter is { } s && http != null) http.Response.Headers.RetryAfter = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Json(new { error = message }, statusCode: status);
    }

    private static async Task<IResult> Submit(HttpContext http, ScoreStore store, VerificationQueue queue, ServerSettings settings, RateLimits limits, SecretCache secrets)
    {
        var token = http.RequestAborted;
        // 1. The body, bounded before it is read.
        if (http.Request.ContentLength is { } declared && declared > settings.MaxBodyBytes)
            return Error(413, $"the body is over {settings.MaxBodyBytes} bytes.");
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await http.Request.Body.ReadAsync(chunk, token)) > 0)
        {
            // A chunked request declares no length, so the size is counted while reading too.
            // Testing before the write keeps the buffer within the limit: with a limit of 100 and
            // 90 bytes held, a read of 20 is refused and a read of 10 still fits.
            if (buffer.Length + n > settings.MaxBodyBytes) return Error(413, $"the body is over {settings.MaxBodyBytes} bytes.");
            buffer.Write(chunk, 0, n);
        }
        // 2. Its shape.
        string id, secret, replayText;
        string? rawName;
        try
        {
            using var doc = JsonDocument.Parse(buffer.ToArray(), BodyOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("player", out var player) || player.ValueKind != JsonValueKind.Object)
                return Error(400, "the body must be {\"player\": {\"id\", \"secret\", \"name\"}, \"replay\": {...}}.");
            if (!root.TryGetProperty("replay", out var replay) || replay.ValueKind is not (JsonValueKind.Object or JsonValueKind.String))
                return Error(400, "the body has no replay object.");
            // A missing or non-string field reads as null. Id and secret become empty text for the
            // checks below, while the name stays null for CleanName to judge.
            id = Text(player, "id") ?? "";
            secret = Text(player, "secret") ?? "";
            rawName = Text(player, "name");
            // The replay may be sent as an object or as a string holding its JSON: {"a":1} and
            // "{\"a\":1}" both yield {"a":1}. The text is taken out here because the document is
            // disposed when the block ends.
            replayText = replay.ValueKind == JsonValueKind.String ? replay.GetString()! : replay.GetRawText();
        }
        catch (JsonException e) { return Error(400, $"the body is not well-formed JSON: {e.Message.Split(" Path:")[0].Split(" LineNumber:")[0]}"); }
        catch (InvalidOperationException) { return Error(400, "the body holds text that is not valid Unicode."); }
        if (Players.CheckId(id) is { } badId) return Error(400, badId);
        if (Players.CheckSecret(secret) is { } badSecret) return Error(400, badSecret);
        var name = Players.CleanName(rawName, out var badName);
        if (name == null) return Error(400, badName!);
        // 3. How often from this address.
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Bodies refused with a 400 above do not reach this limit, but a replay that fails to
        // parse below has already been counted.
        if (limits.TakeAddress(address) is { } over) return TooMany(over, settings, http);
        // 4. The replay reads (a damaged or foreign one is refused before it is queued).
        Replay parsed;
        try { parsed = Replay.Parse(replayText, "the replay"); }
        catch (ReplayException e) { return Error(422, e.Message); }
        // Stored in the game's own spelling, so the same game sent twice, however formatted, is one submission.
        replayText = parsed.ToJson();
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(replayText)));
        try
        {
            // 5. Who: a new id is claimed by its secret; a known one must bring the same secret.
            var known = await store.GetPlayerAsync(id, token);
            if (known == null)
            {
                // False means the id was taken after the read above, by a concurrent request for
                // example. The row is read again so that this request must prove the secret like
                // any other known player.
                if (!await store.CreatePlayerAsync(id, name, Players.Hash(secret), token)) known = await store.GetPlayerAsync(id, token);
                else secrets.Remember(id, secret);
            }
            if (known != null)
            {
                // A remembered pair skips the hash verification. Pairs may be remembered only
                // after a successful creation or verification, otherwise a wrong secret would pass
                // here.
                if (!secrets.Known(id, secret))
                {
                    if (!Players.Verify(secret, known.SecretHash)) return Error(403, "this player id belongs to someone else (the secret does not match).");
                    secrets.Remember(id, secret);
                }
                if (known.Name != name) await store.RenamePlayerAsync(id, name, token);
            }
            // Counted after the secret is proven, so requests with a wrong secret do not use up
            // the player's allowance.
            if (limits.TakePlayer(id) is { } overPlayer) return TooMany(overPlayer, settings, http);
            // 6. Queued on disk, then verified while the request waits (or polled for when the queue is long).
            var pending = await store.PendingAsync(token);
            // The new Guid is only a proposal: when the digest is already stored, fresh is false
            // and subId names the existing submission. Use subId from here on.
            var (subId, fresh) = await store.EnqueueAsync(Guid.NewGuid().ToString("N"), id, digest, replayText, address, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), token);
            if (!fresh)
            {
                var existing = await store.GetSubmissionAsync(subId, token);
                if (existing != null && existing.PlayerId != id) return Error(409, "this replay was already submitted by another player.");
            }
            queue.Wake();
            var poll = $"/api/v1/submissions/{subId}";
            // The pending count was taken before enqueueing, so it leaves this submission out:
            // with a LongQueue of 20, the 21st in line is told to poll. A resend skips this test
            // and waits below, since its outcome may already exist.
            if (fresh && pending >= settings.LongQueue) return Results.Json(new { poll }, statusCode: 202);
            var outcome = await queue.WaitAsync(subId, TimeSpan.FromSeconds(settings.WaitSeconds), token);
            // Null means the wait ran out, which is not a failure: the submission stays queued and
            // the client polls. An accepted replay answers 201 the first time and 200 when resent.
            return outcome switch
            {
                null => Results.Json(new { poll }, statusCode: 202),
                { State: ScoreStore.REJECTED } => Error(422, outcome.Reason ?? "the replay does not verify."),
                _ => Results.Json(new { rank = outcome.Rank, score = outcome.Score, board = outcome.Board, daily = outcome.DailyBoard == null ? null : new { board = outcome.DailyBoard, rank = outcome.DailyRank }, submission = poll },
                    statusCode: fresh ? 201 : 200),
            };
        }
        catch (StoreUnavailableException e)
        {
            // Only the text before the first colon goes out, so "disk error: details" is reported
            // as "disk error".
            return Error(503, $"the leaderboard is unavailable ({e.Message.Split(':')[0]}); try again later.", settings.RetryAfterSeconds, http);
        }
    }

    private static IResult TooMany(string over, ServerSettings settings, HttpContext http) =>
        Error(429, $"too many submissions: {over}; try again in a minute (limits: {settings.PerAddressPerMinute} a minute per address, {settings.PerPlayerPerMinute} per player).", 60, http);

    /// <summary>
    /// The element must be an object, or TryGetProperty throws. GetString throws
    /// InvalidOperationException on invalid Unicode, which Submit catches around its calls.
    /// </summary>
    private static string? Text(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static async Task<IResult> Submission(string id, HttpContext http, ScoreStore store, VerificationQueue queue, ServerSettings settings)
    {
        if (id.Length is 0 or > 64) return Error(404, "no such submission.");
        try
        {
            var row = await store.GetSubmissionAsync(id, http.RequestAborted);
            if (row == null) return Error(404, "no such submission.");
            var o = await queue.OutcomeOf(row, http.RequestAborted);
            return Results.Json(new { state = o.State, reason = o.Reason, score = o.Score, rank = o.Rank, board = o.Board });
        }
        catch (StoreUnavailableException) { return Error(503, "the leaderboard is unavailable; try again later.", settings.RetryAfterSeconds, http); }
    }

    /// <summary>The names of the boards: every endless game type, and the daily boards.</summary>
    public static bool IsBoard(string name) =>
        DailyChallenge.BoardOf(name) != null
        || (Enum.TryParse<GameType>(name, false, out var t) && Enum.IsDefined(t) && t != GameType.Level && char.IsLetter(name[0]));

    private static async Task<IResult> Board(string gameType, string? day, string? top, HttpContext http, ScoreStore store, ServerSettings settings)
    {
        // Enum.TryParse also accepts numbers, so IsBoard requires a leading letter to keep "1"
        // from naming a board. The echoed name is cut to 40 characters.
        if (!IsBoard(gameType)) return Error(404, $"no board \"{(gameType.Length > 40 ? gameType[..40] : gameType)}\": boards are the endless game types and Daily_Classic, Daily_Classic_Hexa.");
        string? dayKey = null;
        if (day != null)
        {
            if (DailyChallenge.ParseDay(day) is not { } d) return Error(400, "day must be a date as YYYY-MM-DD.");
            // The parsed date is written out again by Verifier.Day, so the store is queried with
            // that method's spelling of the day. Without a day the key stays null.
            dayKey = Verifier.Day(d);
        }
        var count = 10;
        // NumberStyles.None admits digits only, so "+5" and " 5" are refused, as are 0 and 101. A
        // missing top keeps the default of 10.
        if (top != null && (!int.TryParse(top, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count) || count is < 1 or > 100))
            return Error(400, "top must be a number from 1 to 100.");
        try
        {
            var entries = await store.BoardAsync(gameType, dayKey, count, http.RequestAborted);
            return Results.Json(new { board = gameType, day = dayKey, entries = entries.Select(e => new { rank = e.Rank, name = e.Name, score = e.Score, date = e.Date }) });
        }
        catch (StoreUnavailableException) { return Error(503, "the leaderboard is unavailable; try again later.", settings.RetryAfterSeconds, http); }
    }

    private static async Task<IResult> Player(string id, HttpContext http, ScoreStore store, ServerSettings settings)
    {
        // A malformed id gets the same 404 as an unknown one, unlike in Submit, where it is a 400
        // with the reason.
        if (Players.CheckId(id) != null) return Error(404, "no such player.");
        try
        {
            var p = await store.GetPlayerAsync(id, http.RequestAborted);
            if (p == null) return Error(404, "no such player.");
            var bests = await store.BestsAsync(id, http.RequestAborted);
            // The fields are picked one by one, and must stay so, because the player row also
            // carries the secret's hash.
            return Results.Json(new { id = p.Id, name = p.Name, bests = bests.Select(b => new { board = b.Board, score = b.Score, date = b.Date }) });
        }
        catch (StoreUnavailableException) { return Error(503, "the leaderboard is unavailable; try again later.", settings.RetryAfterSeconds, http); }
    }
}
