/*
 * Supplies what the server tests share: recorded games, a choice of database and a running server.
 * Replays records games by bot and can forge them, Stores probes PostgreSQL and makes throwaway
 * databases, and TestServer starts the application on one of the stores and wraps its HTTP calls.
 * A test first skips if its store is unavailable, then starts a server, submits replays and
 * disposes the server, which removes its folder and any database made for it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace Tessera.Server.Tests;

/// <summary>Finished games recorded by the lab's bot, made once on a thread of their own (a headless world takes over its thread).</summary>
public static class Replays
{
    /// <summary>
    /// Recorded at the first use and then shared by the tests, with seeds 1000 to 1059. Good
    /// therefore takes 0 to 59, and the same index gives the same game to every caller.
    /// </summary>
    private static readonly Lazy<List<string>> Made = new(() => Make(60));

    public static string Good(int i) => Made.Value[i];

    public static List<string> Make(int count, int firstSeed = 1000)
    {
        List<string>? list = null;
        var t = new Thread(() =>
        {
            using var host = new HeadlessHost();
            LabConfig.Shipped.Apply();
            var content = SimulationContent.Load(GameType.Default);
            // ToList plays the games here and now. A lazy query would run after the host is
            // disposed, and on the caller's thread.
            list = Enumerable.Range(firstSeed, count)
                .Select(seed => LabReplay.Record(content, LabGame.Play(content, 0, seed, new GreedyTrayPlayer(), 400), new GreedyTrayPlayer(), 400, new Dictionary<string, string>()).ToJson())
                .ToList();
        });
        t.Start();
        // Join makes the result visible to the caller and guarantees that the list is set before
        // it is returned.
        t.Join();
        return list!;
    }

    /// <summary>The replay changed by <paramref name="edit"/>, its digest recomputed as anyone can.</summary>
    public static string Forge(string json, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        // The digest covers the JSON without the digest itself, so it is taken out before the edit
        // and put back after hashing. The hash is the lower-case hex SHA-256 of the UTF-8 text.
        root.Remove("digest");
        edit(root);
        root["digest"] = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(root.ToJsonString())));
        return root.ToJsonString();
    }

    public static long ScoreOf(string json) => (long)JsonNode.Parse(json)!["end"]!["score"]!;
}

/// <summary>The two databases the server runs on; PostgreSQL where a server can be reached.</summary>
public static class Stores
{
    /// <summary>Where the tests reach PostgreSQL: TESSERA_TEST_POSTGRES, else the local socket as the current user (peer authentication, no password).</summary>
    public static readonly string Admin = Environment.GetEnvironmentVariable("TESSERA_TEST_POSTGRES")
        ?? $"Host=/var/run/postgresql;Username={Environment.UserName};Database=postgres;Timeout=3";

    /// <summary>
    /// Null means reachable; otherwise the value is the reason shown for the skipped test. Being
    /// lazy, it tries the connection once per run, and not at all if only SQLite is asked for.
    /// </summary>
    private static readonly Lazy<string?> Unreachable = new(() =>
    {
        try
        {
            using var c = new NpgsqlConnection(Admin);
            c.Open();
            return null;
        }
        catch (Exception e) { return $"PostgreSQL cannot be reached at \"{Admin}\" ({e.Message}); .ci/run starts one."; }
    });

    public static TheoryData<string> Both => new() { "sqlite", "postgres" };

    public static void SkipUnavailable(string store) => Skip.If(store == "postgres" && Unreachable.Value != null, Unreachable.Value);

    /// <summary>A database of its own for one test, dropped afterwards.</summary>
    public static (string Connection, Action Drop) NewPostgres()
    {
        // The first 12 hex digits of a GUID keep the names apart when several tests have databases
        // at once.
        var name = "tessera_test_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new NpgsqlConnection(Admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);   // a name made here, not input
            cmd.ExecuteNonQuery();
        }
        // Takes host and user from Admin and changes only the database and pooling. The returned
        // action drops the database, and the caller must run it once the server is done with it.
        var b = new NpgsqlConnectionStringBuilder(Admin) { Database = name, Pooling = true };
        return (b.ConnectionString, () =>
        {
            // Pooled connections stay open after use and would hold the database. They are closed
            // first, and FORCE ends any session that is left.
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(Admin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        });
    }
}

/// <summary>A real server on 127.0.0.1 (a free port), on SQLite in a folder of its own or on a PostgreSQL database of its own; restartable on the same data.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _store;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tessera-server-").FullName;
    private readonly string? _pg;
    private readonly Action? _dropPg;
    private WebApplication? _app;

    public HttpClient Http { get; private set; } = null!;
    public string Url { get; private set; } = "";
    public Action<ServerSettings> Tune { get; set; } = _ => { };
    public IServiceProvider Services => _app!.Services;

    /// <summary>
    /// A given connection string wins over the store name and leaves _dropPg null, so a database
    /// passed in by the caller is not dropped here. For "sqlite" both stay null and the server uses
    /// the data folder.
    /// </summary>
    private TestServer(string store, string? db = null)
    {
        _store = store;
        if (db != null) _pg = db;
        else if (store == "postgres") (_pg, _dropPg) = Stores.NewPostgres();
    }

    public static async Task<TestServer> Start(string store, Action<ServerSettings>? tune = null, string? db = null, bool migrate = true)
    {
        var s = new TestServer(store, db);
        if (tune != null) s.Tune = tune;
        await s.StartAsync(migrate);
        return s;
    }

    public string DataDir => _dataDir;

    /// <summary>
    /// Can be called again after StopAsync: the folder, the database and Tune are kept, while the
    /// application, Url and Http are made anew. Port 0 lets the system choose a free port, so the
    /// address may differ after a restart.
    /// </summary>
    public async Task StartAsync(bool migrate = true)
    {
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", _dataDir };
        if (_pg != null) args.AddRange(["--db", _pg]);
        _app = ServerApp.Build(args.ToArray(), s =>
        {
            // The zeros turn the rate limits off so that tests can submit freely. Tune runs last,
            // so a test's own settings override these.
            s.PerAddressPerMinute = 0;
            s.PerPlayerPerMinute = 0;
            s.Workers = 2;
            Tune(s);
        });
        // The tables must exist before the first request arrives. Without migration the server
        // starts without touching the schema.
        if (migrate) await ServerApp.MigrateAsync(_app);
        await _app.StartAsync();
        // The real port is known only once the server has started.
        Url = _app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("no server");
        Http = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(60) };
    }

    public async Task StopAsync()
    {
        Http.Dispose();
        await _app!.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    public async ValueTask DisposeAsync()
    {
        // StopAsync sets _app to null, so a server the test has already stopped is not stopped
        // twice. The database and folder go last, when nothing uses them any more.
        if (_app != null) await StopAsync();
        _dropPg?.Invoke();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The default secret follows from the id, so repeated calls for one id claim the same player.
    /// It is padded to at least 20 characters: "secret-of-ann" has 13 and gets 7 exclamation marks.
    /// </summary>
    public static JsonObject Player(string id, string name = "Ann", string? secret = null) =>
        new() { ["id"] = id, ["secret"] = secret ?? ("secret-of-" + id).PadRight(20, '!'), ["name"] = name };

    /// <summary>
    /// A JsonNode can have only one parent, so the player is cloned; otherwise a test could not
    /// submit the same object twice.
    /// </summary>
    public Task<HttpResponseMessage> Submit(JsonObject player, string replay) =>
        Http.PostAsync("/api/v1/scores", new StringContent(new JsonObject { ["player"] = player.DeepClone(), ["replay"] = JsonNode.Parse(replay) }.ToJsonString(), Encoding.UTF8, "application/json"));

    public Task<HttpResponseMessage> Post(string body) => Http.PostAsync("/api/v1/scores", new StringContent(body, Encoding.UTF8, "application/json"));

    public async Task<JsonNode> Json(string path) => JsonNode.Parse(await Http.GetStringAsync(path))!;

    /// <summary>Polls a submission until it has a verdict.</summary>
    public async Task<JsonNode> Verdict(string poll)
    {
        // Up to 600 tries with 100 ms between them, so about a minute plus the time of the
        // requests. Any state other than "queued" counts as a verdict, including a rejection.
        for (var i = 0; i < 600; i++)
        {
            var n = await Json(poll);
            if ((string)n["state"]! != "queued") return n;
            await Task.Delay(100);
        }
        throw new TimeoutException(poll + " stayed queued");
    }

    /// <summary>Rows in the scores table, counted in the database itself.</summary>
    public async Task<long> ScoreRows()
    {
        var db = (Database)_app!.Services.GetService(typeof(Database))!;
        await using var c = await db.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM scores";
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
