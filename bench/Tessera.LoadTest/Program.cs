/*
 * Plays and records the games before anything is timed, then runs the server as a child process
 * and drives it over HTTP. The arrays replays, forged and results share one index per submission,
 * so the final tally can set each verdict against what was sent. Clients draw their indexes from
 * one shared counter and wait out a queued verdict before taking the next. The database is queried
 * while the server is still up; the finally block then stops the server and removes the temporary
 * data. Exit code 0 means every check held, 1 that one failed, 2 that the arguments or the server
 * build were unusable.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

// A bounded load test of the leaderboard server, on this machine only (127.0.0.1): starts the built
// server on SQLite (a temporary folder) or PostgreSQL (a temporary database), sends SUBMISSIONS
// submissions from CLIENTS concurrent clients (a tenth of them forged: a score raised or a drop
// moved, the digest recomputed), follows every 202 to its verdict, then checks in the database that
// every acknowledged score is stored exactly once and that no forgery was stored.
//
//   dotnet run --project bench/Tessera.LoadTest -c Release -- sqlite|postgres [SUBMISSIONS] [CLIENTS]
var store = args.Length > 0 ? args[0] : "sqlite";
var total = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
var clients = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;
// At least one submission is required because the mean over the replays below throws on an empty
// sequence.
if (store is not ("sqlite" or "postgres") || total is < 1 or > 20_000 || clients is < 1 or > 500)
{
    Console.Error.WriteLine("usage: Tessera.LoadTest sqlite|postgres [SUBMISSIONS ≤ 20000] [CLIENTS ≤ 500]");
    return 2;
}
// Five levels up from bin/Release/<framework>: Release, bin, Tessera.LoadTest, bench, then the
// repository root.
var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
var serverDll = Path.Combine(root, "src/Tessera.Server/bin/Release/net10.0/Tessera.Server.dll");
if (!File.Exists(serverDll)) { Console.Error.WriteLine($"build the server first: dotnet build src/Tessera.Server -c Release ({serverDll} is missing)"); return 2; }

// 1. The games: bot games from distinct seeds, recorded as the lab records them.
var clock = Stopwatch.StartNew();
var forgedEvery = 10;
var replays = new string[total];
var forged = new bool[total];
var maker = new Thread(() =>
{
    // A headless world takes over its thread: the content is loaded on a thread of its own, and the games play on the lab's threads.
    using var host = new HeadlessHost();
    LabConfig.Shipped.Apply();
    var content = SimulationContent.Load(GameType.Default);
    var made = Simulator.RunEach<string>(total, 77, Math.Min(8, Environment.ProcessorCount), () => (i, seed) =>
    {
        var game = LabGame.Play(content, i, seed, new GreedyTrayPlayer(), 2000);
        return LabReplay.Record(content, game, new GreedyTrayPlayer(), 2000, new Dictionary<string, string>()).ToJson();
    });
    for (var i = 0; i < total; i++)
    {
        // The last of each ten is forged: 9, 19, 29 and so on, so a run of fewer than ten has
        // none. Of these, 19, 39, 59 get a moved drop and 9, 29, 49 a raised score.
        forged[i] = i % forgedEvery == forgedEvery - 1;
        replays[i] = forged[i] ? Forge(made[i], i % 20 == 19) : made[i];
    }
});
maker.Start();
// The arrays are filled on the other thread, so nothing may read them before it has ended.
maker.Join();
Console.WriteLine($"games: {total} ({forged.Count(f => f)} forged), made in {clock.Elapsed.TotalSeconds:F1} s, mean {replays.Average(r => JsonNode.Parse(r)!["drops"]!.AsArray().Count):F0} drops");

// 2. The server, on a free port of 127.0.0.1.
var port = FreePort();
var dataDir = Directory.CreateTempSubdirectory("tessera-load-").FullName;
string? pgDb = null;
// Used to create and drop the test database, and as the template for connecting to it. Without the
// variable it means the local socket and the current system user.
var admin = Environment.GetEnvironmentVariable("TESSERA_TEST_POSTGRES") ?? $"Host=/var/run/postgresql;Username={Environment.UserName};Database=postgres";
var serverArgs = new List<string> { serverDll, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir,
    "--Limits:PerAddressPerMinute=0", "--Limits:PerPlayerPerMinute=0", "--Limits:WaitSeconds=30" };
if (store == "postgres")
{
    // Lower-case letters, digits and underscores only: PostgreSQL folds unquoted names to lower
    // case, so the name in the SQL and the one in the connection string stay the same.
    pgDb = "tessera_load_" + Guid.NewGuid().ToString("N")[..10];
    Pg(admin, $"CREATE DATABASE {pgDb}");
    serverArgs.AddRange(["--db", new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = pgDb, MaxPoolSize = 100 }.ConnectionString]);
}
var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
// ArgumentList quotes each argument by itself, so spaces in a path or connection string survive.
foreach (var a in serverArgs) psi.ArgumentList.Add(a);
using var server = Process.Start(psi)!;
// The output is read and dropped, because a redirected pipe that nobody empties fills up and
// blocks the server.
server.OutputDataReceived += (_, _) => { };
server.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
server.BeginOutputReadLine();
server.BeginErrorReadLine();
// One connection per client, so that no request queues inside the handler and has that wait
// counted as server latency.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(120) };
var exit = 1;
try
{
    // Asks every 250 ms until the server answers with success. The attempt at i = 121 is the last,
    // about 30 s of delays; a server that has exited ends the wait early.
    for (var i = 0; ; i++)
    {
        try { if ((await http.GetAsync("/api/v1")).IsSuccessStatusCode) break; }
        catch (HttpRequestException) { }
        if (i > 120 || server.HasExited) throw new InvalidOperationException("the server did not start");
        await Task.Delay(250);
    }

    // 3. The load: CLIENTS clients, each sending its share in turn; 200 players.
    var latencies = new ConcurrentBag<double>();
    var verdictTimes = new ConcurrentBag<double>();
    // Each slot is written only by the client that drew its index, so no lock is needed. An
    // unanswered submission keeps Status 0, which the tally relies on.
    var results = new (int Status, string State, string? Id)[total];
    // Starts at -1 because Interlocked.Increment returns the new value: the first client gets 0,
    // and no index is handed out twice.
    var next = -1;
    clock.Restart();
    // Once this expires clients take no new work; a request or delay still in flight throws, and
    // the run leaves through the finally block without a report.
    using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(10));
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < total && !deadline.IsCancellationRequested)
        {
            // The identity depends only on i % 200, so submissions 7 and 207 come from the same
            // player with the same secret, and may overlap.
            var player = new JsonObject { ["id"] = $"load-{i % 200}", ["secret"] = $"load-secret-{i % 200}-0123456789", ["name"] = $"Player {i % 200}" };
            var body = new JsonObject { ["player"] = player, ["replay"] = JsonNode.Parse(replays[i]) }.ToJsonString();
            var sent = Stopwatch.StartNew();
            using var r = await http.PostAsync("/api/v1/scores", new StringContent(body, Encoding.UTF8, "application/json"), deadline.Token);
            var text = await r.Content.ReadAsStringAsync(deadline.Token);
            latencies.Add(sent.Elapsed.TotalMilliseconds);
            var status = (int)r.StatusCode;
            // Any other status becomes "error", which counts against a good game and does not
            // count as a rejection of a forged one.
            var state = status switch { 201 or 200 => "verified", 422 => "rejected", 202 => "queued", _ => "error" };
            string? id = null;
            if (status == 202)
            {
                var poll = (string)JsonNode.Parse(text)!["poll"]!;
                id = poll.Split('/')[^1];
                // From here the state is the server's own word, and anything but "queued" ends the
                // wait. The pause before each poll adds up to about 200 ms to the measured verdict
                // time.
                while (state == "queued" && !deadline.IsCancellationRequested)
                {
                    await Task.Delay(200, deadline.Token);
                    state = (string)JsonNode.Parse(await http.GetStringAsync(poll, deadline.Token))!["state"]!;
                }
            }
            else if (status is 201 or 200) id = ((string)JsonNode.Parse(text)!["submission"]!).Split('/')[^1];
            else if (status != 422) Console.Error.WriteLine($"submission {i}: {status} {text}");
            // Submissions answered at once are included too, so this covers each completed
            // submission, not just the queued ones.
            verdictTimes.Add(sent.Elapsed.TotalMilliseconds);
            results[i] = (status, state, id);
        }
    }));
    var wall = clock.Elapsed;

    // 4. What the database holds.
    long rows, distinctSubs;
    // Two counts tell the failures apart: a score stored twice makes rows exceed the distinct
    // submissions, while a lost one leaves both below the acknowledged number.
    string sqlRows = "SELECT COUNT(*), COUNT(DISTINCT submission_id) FROM scores WHERE board = 'Default'";
    if (store == "sqlite")
    {
        // Read-only mode makes a missing file an error; the default mode would create an empty
        // database.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, "leaderboard.db")};Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sqlRows;
        using var rd = cmd.ExecuteReader();
        rd.Read();
        (rows, distinctSubs) = (rd.GetInt64(0), rd.GetInt64(1));
    }
    else
    {
        using var c = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = pgDb }.ConnectionString);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sqlRows, c);
        using var rd = cmd.ExecuteReader();
        rd.Read();
        (rows, distinctSubs) = (rd.GetInt64(0), rd.GetInt64(1));
    }
    var acknowledged = Enumerable.Range(0, total).Count(i => !forged[i] && results[i].State == "verified");
    // Counts errors and unanswered submissions as well as rejections, so with the count above it
    // adds up to the number of good games.
    var goodRejected = Enumerable.Range(0, total).Count(i => !forged[i] && results[i].State != "verified");
    var forgedRejected = Enumerable.Range(0, total).Count(i => forged[i] && results[i].State == "rejected");
    // Judged by the verdict. A forgery's row in the table would also show up as more rows than
    // acknowledged scores.
    var forgedStored = Enumerable.Range(0, total).Count(i => forged[i] && results[i].State == "verified");
    var answered = results.Count(r => r.Status != 0);
    var lat = latencies.Order().ToArray();
    var ver = verdictTimes.Order().ToArray();
    // Nearest-rank percentile on sorted values: for five values and q = 0.5, ceil(2.5) - 1 = 2,
    // the third value. An empty array gives NaN.
    double P(double[] xs, double q) => xs.Length == 0 ? double.NaN : xs[Math.Min(xs.Length - 1, (int)Math.Ceiling(q * xs.Length) - 1)];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"""
        store: {store}; {answered} of {total} submissions answered by {clients} clients in {wall.TotalSeconds:F1} s ({answered / wall.TotalSeconds:F0}/s)
        answers: {string.Join(", ", results.GroupBy(r => r.Status).OrderBy(g => g.Key).Select(g => $"{g.Key} × {g.Count()}"))}
        latency of the first answer: p50 {P(lat, 0.5):F0} ms, p99 {P(lat, 0.99):F0} ms, max {lat.LastOrDefault():F0} ms
        time to the verdict (202 followed): p50 {P(ver, 0.5):F0} ms, p99 {P(ver, 0.99):F0} ms
        good games verified: {acknowledged} of {total - forged.Count(f => f)}; refused: {goodRejected}
        score rows stored: {rows} ({distinctSubs} distinct submissions); expected {acknowledged}: {(rows == acknowledged && distinctSubs == rows ? "each exactly once" : "MISMATCH")}
        forged: {forgedRejected} of {forged.Count(f => f)} rejected, {forgedStored} stored
        """));
    exit = rows == acknowledged && distinctSubs == rows && forgedStored == 0 && forgedRejected == forged.Count(f => f) && goodRejected == 0 && answered == total ? 0 : 1;
}
finally
{
    // The server goes first, since it holds the database connections and files that the next steps
    // remove.
    try { server.Kill(entireProcessTree: true); server.WaitForExit(10_000); } catch (InvalidOperationException) { }
    // Clearing the pools closes this process's idle connections; FORCE ends sessions still open on
    // the database, which would otherwise block the drop.
    if (pgDb != null) { Npgsql.NpgsqlConnection.ClearAllPools(); Pg(admin, $"DROP DATABASE IF EXISTS {pgDb} WITH (FORCE)"); }
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
return exit;

// Changes a recorded game and signs it anew. The old digest is removed before hashing, so the new
// one covers the compact JSON without a digest field and is added last.
static string Forge(string json, bool moveDrop)
{
    var r = JsonNode.Parse(json)!.AsObject();
    r.Remove("digest");
    if (moveDrop)
    {
        var d = r["drops"]!.AsArray();
        // The middle drop, index 30 of 60, gets 1 added to its second number; the end of the
        // record stays as played.
        var k = d.Count / 2;
        var drop = d[k]!.AsArray();
        d[k] = new JsonArray((int)drop[0]!, (int)drop[1]! + 1, (int)drop[2]!);
    }
    else r["end"]!["score"] = (long)r["end"]!["score"]! + 1;
    r["digest"] = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(r.ToJsonString())));
    return r.ToJsonString();
}

static int FreePort()
{
    // Port 0 lets the system choose a free port; the listener is then stopped so that the server
    // can bind it.
    var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
    l.Start();
    var p = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return p;
}

// Runs one statement on a connection of its own. PostgreSQL refuses to drop the database a session
// is connected to, so callers pass the admin connection.
static void Pg(string connection, string sql)
{
    using var c = new Npgsql.NpgsqlConnection(connection);
    c.Open();
    using var cmd = new Npgsql.NpgsqlCommand(sql, c);   // names made by this program, not input
    cmd.ExecuteNonQuery();
}
