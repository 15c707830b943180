/*
 * Tests HttpRemoteConfigService over real loopback HTTP, against an in-process server whose
 * status, body and delays are set by each test before it fetches. A typical test builds the
 * service, awaits FetchAndActivateAsync, then reads the active values through GetValue and looks
 * for a single warning in the captured log. The log capture and PlatformServices are static, so
 * the constructor and Dispose both reset them. The start-up test goes further and runs
 * ConfigManager on simulated frames while the server answers in real time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.Desktop.Tests.Configuration;

/// <summary>A loopback server answering every request with the current reply after the current delay.</summary>
internal sealed class LoopbackConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Status and Body are read only after Delay has passed, so a change made while a request is
    /// waiting shows up in that reply.
    /// </summary>
    public int Status = 200;
    public string Body = "{}";
    public TimeSpan Delay = TimeSpan.Zero;
    /// <summary>Above zero: the body is sent one byte at a time with this pause before each.</summary>
    public TimeSpan ByteDelay = TimeSpan.Zero;
    /// <summary>
    /// Counted on arrival, before any delay, so a request still waiting for its reply is included.
    /// Handlers run on pool threads, hence the interlocked increment.
    /// </summary>
    public int Requests;

    public LoopbackConfigServer()
    {
        // HttpListener needs a fixed port in its prefix, so a probe on port 0 lets the system
        // choose a free one. The probe has to stop before the listener can bind the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/config/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this pending wait throw, which is how the loop ends when
            // the server is disposed.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Each request gets its own task, so a slow reply does not keep the loop from
            // accepting the next request.
            _ = Task.Run(async () =>
            {
                Interlocked.Increment(ref Requests);
                try
                {
                    await Task.Delay(Delay, _stop.Token);
                    ctx.Response.StatusCode = Status;
                    var bytes = Encoding.UTF8.GetBytes(Body);
                    if (ByteDelay <= TimeSpan.Zero) await ctx.Response.OutputStream.WriteAsync(bytes);
                    else
                        foreach (var b in bytes)
                        {
                            // Each byte is flushed on its own so that the client keeps receiving
                            // data; buffered bytes could arrive together and hide the trickle.
                            await Task.Delay(ByteDelay, _stop.Token);
                            await ctx.Response.OutputStream.WriteAsync(new[] { b });
                            await ctx.Response.OutputStream.FlushAsync();
                        }
                    ctx.Response.Close();
                }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling first wakes handlers that sit in a delay; they then abort their responses
        // instead of waiting the delay out.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

[Collection("World")]
public sealed class HttpRemoteConfigServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-config-").FullName;
    private readonly LoopbackConfigServer _server = new();
    /// <summary>
    /// The cache file lies in a folder made for this one test, so stored values cannot pass from
    /// one test to another.
    /// </summary>
    private string Cache => Path.Combine(_dir, "remote_config_active.json");

    public HttpRemoteConfigServiceTests()
    {
        PlatformServices.ResetToDefaults();
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        _server.Dispose();
        Log.Capture = false;
        PlatformServices.ResetToDefaults();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The defaults set max_move_combo to 3, so a test that still reads "3" knows that no fetched
    /// value became active. The 10 s timeout is for tests where time is not the point.
    /// </summary>
    private HttpRemoteConfigService Make(TimeSpan? timeout = null)
    {
        var s = new HttpRemoteConfigService(_server.Url, Cache, timeout ?? TimeSpan.FromSeconds(10));
        s.SetDefaults(new Dictionary<string, object> { ["max_move_combo"] = 3L, ["channel_id"] = "reminders" });
        return s;
    }

    [Fact]
    public async Task An_answer_is_activated_and_kept_for_the_next_launch()
    {
        _server.Body = "{\"max_move_combo\":5,\"ads_config\":{\"min_time\":45},\"rate\":0.25,\"on\":true}";
        using (var s = Make())
        {
            Assert.Equal("3", s.GetValue("max_move_combo"));
            Assert.True(await s.FetchAndActivateAsync());
            Assert.Equal("5", s.GetValue("max_move_combo"));
            // GetValue returns text: a nested object comes back as its JSON, and numbers and
            // booleans as they are written in JSON.
            Assert.Equal("{\"min_time\":45}", s.GetValue("ads_config"));
            Assert.Equal("0.25", s.GetValue("rate"));
            Assert.Equal("true", s.GetValue("on"));
            Assert.Equal("reminders", s.GetValue("channel_id")); // not fetched: the default
        }
        // This second service has neither an address nor defaults, so the "5" can only come from
        // the cache file the first one wrote.
        using var next = new HttpRemoteConfigService(null, Cache, TimeSpan.FromSeconds(1));
        Assert.Equal("5", next.GetValue("max_move_combo"));
        Assert.False(await next.FetchAndActivateAsync()); // no address: nothing fetched, nothing logged
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// A reply is taken whole or not at all: a repeated key or an unpaired surrogate escape rejects
    /// it, even inside a nested value. The 500 case carries a valid body to show that the status
    /// alone is enough.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"max_move_combo\":9}", "500")]
    [InlineData(200, "<html>not json</html>", "not a JSON object")]
    [InlineData(200, "[1,2,3]", "not a JSON object")]
    [InlineData(200, "{\"max_move_combo\":9,\"max_move_combo\":10}", "not a JSON object")]
    [InlineData(200, "{\"ads_config\":{\"min_time\":1,\"min_time\":2}}", "not a JSON object")]
    [InlineData(200, "{\"channel_id\":\"\\ud800\"}", "not a JSON object")]
    [InlineData(200, "{\"ads_config\":[\"\\udc00\"]}", "not a JSON object")]
    public async Task Errors_and_garbage_leave_the_active_values_with_one_log_line(int status, string body, string logged)
    {
        // The first fetch makes 4 active, which differs from the default 3, so the final check
        // tells keeping the active values apart from falling back to the defaults.
        _server.Body = "{\"max_move_combo\":4}";
        using var s = Make();
        Assert.True(await s.FetchAndActivateAsync());
        // Clears whatever the good fetch logged, so the single warning below belongs to the bad
        // one.
        Log.ClearCaptured();
        _server.Status = status;
        _server.Body = body;
        Assert.False(await s.FetchAndActivateAsync());
        Assert.Equal("4", s.GetValue("max_move_combo"));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(logged));
    }

    [Fact]
    public async Task A_reply_slower_than_the_request_timeout_is_abandoned_with_one_log_line()
    {
        _server.Delay = TimeSpan.FromSeconds(3);
        _server.Body = "{\"max_move_combo\":8}";
        using var s = Make(TimeSpan.FromMilliseconds(200));
        Assert.False(await s.FetchAndActivateAsync());
        Assert.Equal("3", s.GetValue("max_move_combo"));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("timed out"));
    }

    /// <summary>Headers come at once but the body trickles in: the time limit covers the whole reply.</summary>
    [Fact]
    public async Task A_body_that_trickles_in_is_cut_off_at_the_request_timeout()
    {
        // At 100 ms a byte only about four bytes can arrive within the 400 ms limit, so the cut
        // falls in the middle of the body.
        _server.ByteDelay = TimeSpan.FromMilliseconds(100);
        _server.Body = "{\"max_move_combo\":8,\"padding\":\"" + new string('x', 200) + "\"}";
        using var s = Make(TimeSpan.FromMilliseconds(400));
        var fetch = s.FetchAndActivateAsync();
        // Bounded, so a fetch that is never cut off fails the test instead of hanging it (the body takes 22 s).
        Assert.Same(fetch, await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.False(await fetch);
        Assert.Equal("3", s.GetValue("max_move_combo"));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("timed out"));
    }

    [Fact]
    public async Task The_logged_address_carries_no_credentials()
    {
        _server.Status = 500;
        // Credentials are put in both places an address can hold them, before the host and in the
        // query. The 500 status forces the warning that prints the address.
        var url = _server.Url.Replace("http://", "http://user:hunter2@") + "?token=s3cret";
        using var s = new HttpRemoteConfigService(url, null, TimeSpan.FromSeconds(5));
        Assert.False(await s.FetchAndActivateAsync());
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("127.0.0.1", line.Text);
        Assert.DoesNotContain("hunter2", line.Text);
        Assert.DoesNotContain("s3cret", line.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/config")]
    public async Task Only_http_addresses_are_fetched(string url)
    {
        // An unsupported scheme counts as no address but is still worth one warning, unlike a null
        // address, which logs nothing above Info.
        using var s = new HttpRemoteConfigService(url, null, TimeSpan.FromSeconds(1));
        Assert.False(s.HasAddress);
        Assert.False(await s.FetchAndActivateAsync());
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The game's start-up against a server that answers after the limit: the start-up completes at
    /// the limit with the defaults, and the late answer still becomes active when it arrives.
    /// </summary>
    [Fact]
    public void Start_up_goes_on_at_the_limit_and_a_late_answer_still_activates()
    {
        // The 1.5 s delay is real time: far longer than the simulated frames below take to run,
        // yet within the 10 s request timeout of Make, so the late answer is not abandoned.
        _server.Delay = TimeSpan.FromMilliseconds(1500);
        _server.Body = "{\"max_move_combo\":6}";
        var world = new World();
        // LoadText is static, so the loader is saved here and put back in the finally block for
        // later tests.
        var savedLoader = ConfigManager.LoadText;
        try
        {
            var svc = Make();
            PlatformServices.RemoteConfig = svc;
            ConfigManager.LoadText = p => p == "Config/remote_config" ? "{\"max_move_combo\":3}" : "{}";
            var cm = new GameObject("ConfigManager").AddComponent<ConfigManager>();
            cm.LoadDefaultConfig();
            var init = cm.Initialize();
            // Game time runs fast here: 10.1 s of frames pass in a few milliseconds of real time.
            for (var i = 0; i < 101 && !init.IsCompleted; i++) world.Tick(0.1f);
            // A few short extra frames leave room for a start-up that completes just after the
            // limit instead of exactly on it.
            for (var i = 0; i < 5 && !init.IsCompleted; i++) world.Tick(0.016f);
            Assert.True(init.IsCompleted);
            Assert.True(init.Result);
            Assert.Equal(3, cm.GetInt("max_move_combo"));

            // The answer travels over a real socket, so this wait is bounded by real time; the
            // sleep lets it arrive and the ticks keep the world running meanwhile.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (cm.GetInt("max_move_combo") != 6 && DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
                world.Tick(0.016f);
            }
            Assert.Equal(6, cm.GetInt("max_move_combo"));
            // A single request shows that the 6 came from the fetch begun at start-up and not from
            // a second attempt.
            Assert.Equal(1, _server.Requests);
        }
        finally
        {
            ConfigManager.LoadText = savedLoader;
            world.Dispose();
        }
    }
}
