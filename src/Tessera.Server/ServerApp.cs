namespace Tessera.Server;

/// <summary>
/// Builds the leaderboard server: <c>--urls URL</c> (ASP.NET Core's own), <c>--data-dir DIR</c> (where
/// the SQLite file lives; default the user's data folder), <c>--db CONNECTION</c> (a PostgreSQL connection string:
/// then the database is PostgreSQL and the data folder is not used), limits under "Limits".
/// </summary>
public static class ServerApp
{
    public static WebApplication Build(string[] args, Action<ServerSettings>? tune = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var settings = new ServerSettings();
        builder.Configuration.GetSection("Limits").Bind(settings);
        tune?.Invoke(settings);
        // Without --data-dir: the user's data folder (~/.local/share/tessera-server on Linux).
        var dataDir = Path.GetFullPath(builder.Configuration["data-dir"]
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "tessera-server"));
        var database = Database.For(dataDir, builder.Configuration["db"], settings.BusySeconds);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes + 1);
        builder.Logging.AddFilter("Microsoft.AspNetCore", Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton(_ => new Verifier(settings.Workers));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<RateLimits>();
        builder.Services.AddSingleton<SecretCache>();
        builder.Services.AddSingleton<VerificationQueue>();
        builder.Services.AddHostedService(s => s.GetRequiredService<VerificationQueue>());
        var app = builder.Build();
        app.Use(async (http, next) =>
        {
            // A body over the limit that Kestrel stops mid-read answers 413 like one refused by its length.
            try { await next(http); }
            catch (BadHttpRequestException e) when (!http.Response.HasStarted)
            {
                http.Response.StatusCode = e.StatusCode;
                await http.Response.WriteAsJsonAsync(new { error = e.StatusCode == 413 ? $"the body is over {settings.MaxBodyBytes} bytes." : "the request is malformed." });
            }
        });
        Endpoints.Map(app);
        app.MapGet("/api/v1", () => Results.Json(new { service = "tessera-leaderboard", gameVersion = Verifier.GameVersion, database = database.Engine }));
        return app;
    }

    /// <summary>Creates the tables, waiting for the database for up to a minute at start-up.</summary>
    public static async Task MigrateAsync(WebApplication app)
    {
        var db = app.Services.GetRequiredService<Database>();
        for (var attempt = 1; ; attempt++)
        {
            try { await db.MigrateAsync(); return; }
            catch (StoreUnavailableException e) when (attempt < 30)
            {
                app.Logger.LogWarning("{Message}; trying again ({Attempt})", e.Message, attempt);
                await Task.Delay(2000);
            }
        }
    }
}
