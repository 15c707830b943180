/*
 * Tests the score API from outside, over HTTP, and looks into the database only to count rows or
 * read a secret's hash. Each test starts its own server, so boards begin empty although the
 * recorded games are shared. Most run once per store and skip PostgreSQL when it cannot be
 * reached. They cover verification and ranking, the daily board, malformed bodies, identity, rate
 * limits, and what survives a restart or a lost database.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Tessera.Server.Tests;

/// <summary>
/// The server ranks only what it replays: good games are stored once and ranked, forged or foreign
/// ones are refused with their reason and leave nothing behind, on SQLite and PostgreSQL alike.
/// </summary>
[Collection("Server")]
public sealed class ScoresTests
{
    public static TheoryData<string> Both => Stores.Both;

    /// <summary>Replays that must be refused, each with what the refusal says.</summary>
    private static (string Name, string Replay, string Reason)[] Forgeries(string good)
    {
        // Read from the good game so that the moved drop differs from the real one only in its
        // second number.
        var firstDrop = (JsonArray)JsonNode.Parse(good)!["drops"]![0]!;
        // Except for the broken digest, the cases go through Forge and carry a matching digest, so
        // they have to be refused for their content. The broken one puts a 1 in front of the seed
        // by text replacement, which relies on the space after the colon in the recorded JSON, and
        // leaves the old digest in place.
        return
        [
            ("score raised, digest recomputed", Replays.Forge(good, r => r["end"]!["score"] = (long)r["end"]!["score"]! + 10), "the playback reached"),
            ("a drop moved, digest recomputed", Replays.Forge(good, r => r["drops"]![0] = new JsonArray((int)firstDrop[0]!, (int)firstDrop[1]! + 1, 0)), "the playback does not follow the replay"),
            ("digest broken", good.Replace("\"seed\": ", "\"seed\": 1"), "does not match its digest"),
            ("another game version", Replays.Forge(good, r => r["gameVersion"] = "0.0.1"), "was recorded with Tessera 0.0.1"),
            ("level mode", Replays.Forge(good, r => r["gameType"] = "Level"), "level mode"),
            ("easier settings", Replays.Forge(good, r => r["config"] = new JsonObject { ["max_move_combo"] = "99" }), "set otherwise than this server's settings"),
            ("a game still going", Replays.Forge(good, r => r.Remove("end")), "a game still going"),
            ("drops out of order", Replays.Forge(good, r => { r["source"] = "window"; r["drops"]![1] = new JsonArray(0, 0, 0); r["drops"]![0] = new JsonArray(0, 0, 5); }), "before the drop ahead of it"),
            ("a drop off the board", Replays.Forge(good, r => r["drops"]![0] = new JsonArray(0, 9999, 0)), "does not fit on cell 9999"),
            ("a booster used", Replays.Forge(good, r => r["unplayable"] = "the bomb booster was used after drop 3"), "bomb booster"),
            ("a window game that goes another way", Replays.Forge(good, r => { r["source"] = "window"; r["gamesPlayed"] = 0; }), "the playback"),
        ];
    }

    [SkippableTheory]
    [MemberData(nameof(Both))]
    public async Task A_replayed_game_is_ranked_once_and_every_forgery_is_refused_with_its_reason(string store)
    {
        // Must come before the server starts, because starting on "postgres" creates a database at
        // once.
        Stores.SkipUnavailable(store);
        await using var server = await TestServer.Start(store);
        var good = Replays.Good(0);
        var ann = TestServer.Player("ann", "Ann");

        var created = await server.Submit(ann, good);
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        var body = JsonNode.Parse(await created.Content.ReadAsStringAsync())!;
        // The server's own score must equal the one in the replay, and the first game on an empty
        // board has rank 1.
        Assert.Equal((1, Replays.ScoreOf(good)), ((int)body["rank"]!, (long)body["score"]!));

        // The same game again (another spelling of the same JSON) is the same submission, not a second score.
        var again = await server.Submit(ann, JsonNode.Parse(good)!.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);

        foreach (var (name, replay, reason) in Forgeries(good))
        {
            // The forgeries come from another player, so any that was stored would appear as a
            // second entry on the board below.
            var r = await server.Submit(TestServer.Player("mallory"), replay);
            var text = await r.Content.ReadAsStringAsync();
            Assert.True(r.StatusCode == HttpStatusCode.UnprocessableEntity, $"{name}: {(int)r.StatusCode} {text}");
            Assert.Contains(reason, (string)JsonNode.Parse(text)!["error"]!);
        }

        var board = await server.Json("/api/v1/boards/Default?top=10");
        var entry = Assert.Single(board["entries"]!.AsArray());
        Assert.Equal(("Ann", Replays.ScoreOf(good), 1), ((string)entry!["name"]!, (long)entry["score"]!, (int)entry["rank"]!));
        // One row for one game: the repeat and the forgeries added none, and a game with an
        // ordinary seed gets no daily row.
        Assert.Equal(1, await server.ScoreRows());
        var bests = (await server.Json("/api/v1/players/ann"))["bests"]!.AsArray();
        Assert.Equal("Default", (string)Assert.Single(bests)!["board"]!);
    }

    [SkippableTheory]
    [MemberData(nameof(Both))]
    public async Task Boards_rank_each_players_best_and_filter_by_day(string store)
    {
        Stores.SkipUnavailable(store);
        await using var server = await TestServer.Start(store);
        var games = Enumerable.Range(0, 4).Select(Replays.Good).ToList();
        // Ann plays games 0 and 2, so four submissions give three entries, and only her better
        // game may count.
        string[] who = ["ann", "bob", "ann", "cy"];
        for (var i = 0; i < games.Count; i++)
            Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player(who[i], who[i].ToUpperInvariant()), games[i])).StatusCode);

        var entries = (await server.Json("/api/v1/boards/Default?top=10"))["entries"]!.AsArray();
        // Works out the board independently of the server: pairs each player with a score, keeps
        // the highest per player and sorts downwards. Names are upper-cased because they were
        // submitted that way.
        var expected = who.Zip(games.Select(Replays.ScoreOf)).GroupBy(p => p.First).Select(g => (Name: g.Key.ToUpperInvariant(), Best: g.Max(p => p.Second)))
            .OrderByDescending(p => p.Best).ToList();
        Assert.Equal(expected.Select(e => e.Name), entries.Select(e => (string)e!["name"]!));
        Assert.Equal(expected.Select(e => e.Best), entries.Select(e => (long)e!["score"]!));
        Assert.Single((await server.Json("/api/v1/boards/Default?top=1"))["entries"]!.AsArray());

        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Three again, since the day's view also lists a player once.
        Assert.Equal(3, (await server.Json($"/api/v1/boards/Default?day={today}"))["entries"]!.AsArray().Count);
        Assert.Empty((await server.Json("/api/v1/boards/Default?day=2001-01-01"))["entries"]!.AsArray());
        Assert.Empty((await server.Json("/api/v1/boards/Daily_Classic"))["entries"]!.AsArray());   // bot games of other seeds are not the day's game

        // An unknown board, player or submission gives 404, while a parameter that is out of
        // range, not a number or not a real date gives 400.
        foreach (var (path, status) in new[] { ("/api/v1/boards/Level", 404), ("/api/v1/boards/Nope", 404), ("/api/v1/boards/Default?top=0", 400),
                     ("/api/v1/boards/Default?top=abc", 400), ("/api/v1/boards/Default?day=2027-13-01", 400), ("/api/v1/players/nobody", 404), ("/api/v1/submissions/none", 404) })
            Assert.True((int)(await server.Http.GetAsync(path)).StatusCode == status, path);
    }

    [SkippableTheory]
    [MemberData(nameof(Both))]
    public async Task The_days_game_ranks_on_its_daily_board_and_on_the_all_time_board(string store)
    {
        Stores.SkipUnavailable(store);
        await using var server = await TestServer.Start(store);
        var day = DailyChallenge.Today(DateTime.UtcNow);
        // The seed follows from the day and the game type, which is how the server can tell that a
        // replay is the day's game.
        var seed = DailyChallenge.Seed(day, GameType.Default);
        string? replay = null, longer = null;
        // Recorded here instead of taken from Replays, whose fixed seeds are not the day's. It
        // needs a thread of its own for the same reason as there: the headless world takes over
        // its thread.
        var t = new Thread(() =>
        {
            using var host = new HeadlessHost();
            LabConfig.Shipped.Apply();
            var content = SimulationContent.Load(GameType.Default);
            replay = LabReplay.Record(content, LabGame.Play(content, 0, seed, new GreedyTrayPlayer(), 400), new GreedyTrayPlayer(), 400, new Dictionary<string, string>()).ToJson();
            // A second game of the same day, played on further.
            longer = LabReplay.Record(content, LabGame.Play(content, 0, seed, new LookaheadPlayer(), 400), new LookaheadPlayer(), 400, new Dictionary<string, string>()).ToJson();
        });
        t.Start();
        t.Join();
        var r = JsonNode.Parse(await (await server.Submit(TestServer.Player("dee", "Dee"), replay!)).Content.ReadAsStringAsync())!;
        Assert.Equal("Daily_Classic", (string)r["daily"]!["board"]!);
        var key = day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("Dee", (string)(await server.Json($"/api/v1/boards/Daily_Classic?day={key}"))["entries"]![0]!["name"]!);
        Assert.Equal("Dee", (string)(await server.Json("/api/v1/boards/Default"))["entries"]![0]!["name"]!);
        // The one game is stored twice, once for the daily board and once for the all-time board.
        Assert.Equal(2, await server.ScoreRows());

        // One game a day counts on the daily board: the player's second game of the day ranks all time only.
        Assert.NotEqual(Replays.ScoreOf(replay!), Replays.ScoreOf(longer!));
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("dee", "Dee"), longer!)).StatusCode);
        // The daily board keeps the first game even if the second scored higher, while the
        // all-time board takes the better of the two.
        Assert.Equal(Replays.ScoreOf(replay!), (long)(await server.Json($"/api/v1/boards/Daily_Classic?day={key}"))["entries"]![0]!["score"]!);
        Assert.Equal(Math.Max(Replays.ScoreOf(replay!), Replays.ScoreOf(longer!)), (long)(await server.Json("/api/v1/boards/Default"))["entries"]![0]!["score"]!);
        // The second game adds only an all-time row: 2 + 1 = 3.
        Assert.Equal(3, await server.ScoreRows());
    }

    /// <summary>
    /// Rows of store, body, expected status and a piece of the expected error. Building them needs
    /// a recorded game, so merely listing the cases can trigger the recording of the shared games.
    /// </summary>
    public static TheoryData<string, string, int, string> BadBodies()
    {
        var good = Replays.Good(1);
        // Each call needs a newly made player, since a JsonNode cannot be put into a second
        // parent.
        string Body(JsonObject player, string? replay = null) => new JsonObject { ["player"] = player, ["replay"] = JsonNode.Parse(replay ?? good) }.ToJsonString();
        var full = Body(TestServer.Player("eve"));
        var data = new TheoryData<string, string, int, string>();
        foreach (var store in new[] { "sqlite", "postgres" })
        {
            // Cut in the middle, as when a transfer breaks off.
            data.Add(store, full[..(full.Length / 2)], 400, "not well-formed JSON");
            data.Add(store, "hello", 400, "not well-formed JSON");
            // The brackets balance, but 100 levels exceed the default depth limit of
            // System.Text.Json, which is 64.
            data.Add(store, new string('[', 100) + new string(']', 100), 400, "not well-formed JSON");
            data.Add(store, "{\"player\": 1}", 400, "the body must be");
            data.Add(store, Body(TestServer.Player("eve", new string('x', 10_000))), 400, "player.name is too long");
            // A null character, a bell and a right-to-left override: the name is not empty as
            // sent, but nothing remains once such characters are removed.
            data.Add(store, Body(TestServer.Player("eve", "\u0000\u0007\u202e")), 400, "no visible characters");
            data.Add(store, Body(TestServer.Player("bad id!")), 400, "player.id");
            data.Add(store, Body(TestServer.Player("eve", secret: "short")), 400, "player.secret");
            data.Add(store, "{\"player\": {}, \"player\": {}}", 400, "not well-formed JSON");
            // The body holds the escape for half of a surrogate pair, which is valid JSON syntax
            // but not a character. The search text has no space after the colon because
            // ToJsonString writes compact JSON.
            data.Add(store, full.Replace("\"name\":\"Ann\"", "\"name\":\"A\\ud800\""), 400, "not valid Unicode");
            // Joined as text so that the replay keeps its recorded spelling and the broken escape
            // is not parsed on the way. The status is 422 and not 400, because the fault lies in
            // the replay and not in the request around it.
            data.Add(store, "{\"player\": " + TestServer.Player("eve").ToJsonString() + ", \"replay\": " + good.Replace("\"source\": \"lab\"", "\"source\": \"l\\udc00b\"") + "}", 422, "not valid Unicode");
            data.Add(store, Body(TestServer.Player("eve"), good.Replace("\"drops\": [", "\"drops\": [], \"drops\": [")), 400, "Duplicate property 'drops'");
            // 2 << 20 is 2,097,152 characters for one string, enough to pass the size limit. The
            // answer is then 413, whatever the replay contains.
            data.Add(store, "{\"player\": " + TestServer.Player("eve").ToJsonString() + ", \"replay\": {\"x\": \"" + new string('a', 2 << 20) + "\"}}", 413, "the body is over");
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_request_gets_a_clear_error_stores_nothing_and_the_server_keeps_serving(string store, string body, int status, string error)
    {
        Stores.SkipUnavailable(store);
        await using var server = await TestServer.Start(store);
        var r = await server.Post(body);
        var text = await r.Content.ReadAsStringAsync();
        // Assert.True is used so that a failure shows the status and text of the answer.
        Assert.True((int)r.StatusCode == status, $"{(int)r.StatusCode} {text}");
        Assert.Contains(error, (string)JsonNode.Parse(text)!["error"]!);
        // A refused body must not claim its id, so eve stays unknown. The good submission after it
        // shows that the server still works.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("/api/v1/players/eve")).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("fay"), Replays.Good(2))).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(Both))]
    public async Task Names_are_cleaned_and_only_the_secret_that_claimed_an_id_submits_under_it(string store)
    {
        Stores.SkipUnavailable(store);
        await using var server = await TestServer.Start(store);
        // The bell and the override are removed, the tab becomes a space, runs of spaces shrink to
        // one and the ends are trimmed, which leaves "Gus the Great".
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("gus", "  Gus\u0007\u202e   the\tGreat "), Replays.Good(3))).StatusCode);
        Assert.Equal("Gus the Great", (string)(await server.Json("/api/v1/players/gus"))["name"]!);

        // The first submission tied the id to its secret, so another secret gets 403 even with a
        // valid game.
        var thief = await server.Submit(TestServer.Player("gus", "Gus", secret: "not-the-secret-of-gus"), Replays.Good(4));
        Assert.Equal(HttpStatusCode.Forbidden, thief.StatusCode);
        Assert.Equal(1, await server.ScoreRows());
        // The same game now goes through, so the refused attempt did not use it up. The new name
        // also replaces the old one.
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("gus", "Gus"), Replays.Good(4))).StatusCode);
        Assert.Equal("Gus", (string)(await server.Json("/api/v1/players/gus"))["name"]!);

        // The secret is kept as a salted hash only.
        var hash = (await ((ScoreStore)server.Services.GetService(typeof(ScoreStore))!).GetPlayerAsync("gus"))!.SecretHash;
        Assert.StartsWith("pbkdf2-sha256$", hash);
        Assert.DoesNotContain("secret-of-gus", hash);
    }

    [Fact]
    public async Task Too_many_submissions_are_answered_429_with_the_limits()
    {
        // Only the limit per player is set here; the limit per address stays off, so a 429 can
        // come from nothing else.
        await using var server = await TestServer.Start("sqlite", s => s.PerPlayerPerMinute = 2);
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("hal"), Replays.Good(5))).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("hal"), Replays.Good(6))).StatusCode);
        var r = await server.Submit(TestServer.Player("hal"), Replays.Good(7));
        Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
        Assert.NotNull(r.Headers.RetryAfter);
        Assert.Contains("2 per player", await r.Content.ReadAsStringAsync());
        // This is the game just refused for hal. It is accepted as new, so a submission over the
        // limit leaves nothing behind.
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("ida"), Replays.Good(7))).StatusCode);   // others still submit

        // Someone without ida's secret cannot use up her allowance.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.Forbidden, (await server.Submit(TestServer.Player("ida", secret: "not-the-secret-of-ida"), Replays.Good(8))).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("ida"), Replays.Good(8))).StatusCode);
    }

    [Fact]
    public async Task One_address_over_its_limit_is_answered_429()
    {
        await using var server = await TestServer.Start("sqlite", s => s.PerAddressPerMinute = 1);
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("lu"), Replays.Good(11))).StatusCode);
        // A different player with a different game, but from the same loopback address, so the
        // limit of one is already used up.
        var r = await server.Submit(TestServer.Player("mo"), Replays.Good(12));
        Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
        Assert.Contains("1 a minute per address", await r.Content.ReadAsStringAsync());
        Assert.Equal(1, await server.ScoreRows());
    }

    [SkippableTheory]
    [MemberData(nameof(Both))]
    public async Task A_restart_in_the_middle_of_the_queue_loses_nothing_acknowledged(string store)
    {
        Stores.SkipUnavailable(store);
        // Every submission answered 202 at once: acknowledged as queued, then the server stops mid-queue.
        await using var server = await TestServer.Start(store, s => { s.LongQueue = 0; s.Workers = 1; s.LeaseSeconds = 1; });
        var polls = new List<string>();
        // Twenty different games by twenty different players, so that each must show up as a row
        // and as an entry of its own.
        for (var i = 10; i < 30; i++)
        {
            var r = await server.Submit(TestServer.Player("p" + i), Replays.Good(i));
            Assert.Equal(HttpStatusCode.Accepted, r.StatusCode);
            polls.Add((string)JsonNode.Parse(await r.Content.ReadAsStringAsync())!["poll"]!);
        }
        await server.StopAsync();
        await server.StartAsync();
        // The polls were handed out before the restart and must still lead to a verdict. They are
        // resolved against the new Http, since the port may have changed.
        foreach (var poll in polls) Assert.Equal("verified", (string)(await server.Verdict(poll))["state"]!);
        Assert.Equal(polls.Count, await server.ScoreRows());
        Assert.Equal(polls.Count, (await server.Json("/api/v1/boards/Default?top=100"))["entries"]!.AsArray().Count);
    }

    [Fact]
    public async Task A_locked_database_is_answered_503_and_the_submission_goes_through_when_retried()
    {
        // The server gives up on a locked database after a second, so the test need not wait long
        // for the 503.
        await using var server = await TestServer.Start("sqlite", s => s.BusySeconds = 1);
        var file = Path.Combine(server.DataDir, "leaderboard.db");
        // Without pooling, disposing the connection really closes the file and ends the open
        // transaction. A pooled one could keep the lock alive past the block.
        await using (var holder = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            holder.Open();
            // Takes the whole database for this connection. No commit follows, so the lock holds
            // until the connection is disposed at the end of the block.
            using (var cmd = holder.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE"; cmd.ExecuteNonQuery(); }
            var r = await server.Submit(TestServer.Player("jo"), Replays.Good(8));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            Assert.NotNull(r.Headers.RetryAfter);
        }
        // The same game is created and not reported as a repeat, so the failed attempt stored
        // nothing.
        Assert.Equal(HttpStatusCode.Created, (await server.Submit(TestServer.Player("jo"), Replays.Good(8))).StatusCode);
    }

    [Fact]
    public async Task A_database_that_is_gone_is_answered_503_and_the_server_keeps_serving()
    {
        // The store name matters little here, because the connection string given as db decides.
        // It points to port 1, where no database is expected, and migration is left out because it
        // would already need a connection.
        await using var server = await TestServer.Start("gone", db: "Host=127.0.0.1;Port=1;Database=none;Username=none;Timeout=1", migrate: false);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Submit(TestServer.Player("kim"), Replays.Good(9))).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync("/api/v1/boards/Default")).StatusCode);
        // The API's root answers without the database, which shows that the process itself is
        // still alive.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/api/v1")).StatusCode);
    }
}
