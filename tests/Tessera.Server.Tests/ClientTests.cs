/*
 * Plays the client against a real TestServer: a finished game goes into a ScoreOutbox in a
 * temporary folder, and a ScoreSender sends what is pending. SendPendingAsync returns how many
 * games still wait, and its Status messages are collected in a list that the tests read. The
 * outbox outlives a sender, so a game that failed offline can be sent by another one later.
 */
namespace Tessera.Server.Tests;

/// <summary>The game's side: finished games wait in the data folder until the server answers, and the player hears what became of each.</summary>
[Collection("Server")]
public sealed class ClientTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tessera-client-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The list fills while the sender works, in the order of its messages. The base address needs
    /// exactly one slash at its end, or HttpClient would drop the last path segment when it
    /// resolves relative paths.
    /// </summary>
    private static (ScoreSender Sender, List<string> Said) Sender(ScoreOutbox outbox, string url)
    {
        var said = new List<string>();
        var sender = new ScoreSender(outbox, new HttpClient { BaseAddress = new Uri(url.TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(60) });
        sender.Status += said.Add;
        return (sender, said);
    }

    [Fact]
    public async Task A_game_made_offline_is_kept_then_sent_verified_and_a_forged_one_is_shown_rejected_with_the_reason()
    {
        var replay = WindowGameTests.PlayToTheEnd(Path.Combine(_data, "game.json"));
        var outbox = new ScoreOutbox(_data);
        Assert.True(outbox.Add(Replay.Parse(replay, "game")));
        Assert.False(outbox.Add(new Replay { Source = Replay.WINDOW, Seed = 1, Type = GameType.Default }));   // still going: not sent

        // No server: the game stays in the outbox, and nothing is claimed.
        var (offline, silent) = Sender(outbox, "http://127.0.0.1:1");
        // Nothing is expected to listen on port 1, so the connection fails and the one game stays
        // pending.
        Assert.Equal(1, await offline.SendPendingAsync());
        Assert.Empty(silent);

        await using var server = await TestServer.Start("sqlite");
        var (sender, said) = Sender(outbox, server.Url);
        Assert.Equal(0, await sender.SendPendingAsync());
        Assert.StartsWith("Score verified: ", Assert.Single(said));
        Assert.EndsWith("rank 1", said[0]);
        var id = outbox.Identity().Id;
        // The server knows the player under the identity kept by the outbox.
        Assert.Equal(id, (string)(await server.Json($"/api/v1/players/{id}"))["id"]!);

        // The score is raised by 5 and the digest made to match, so only the playback can show the
        // forgery. A rejected game also leaves the outbox, hence 0 pending.
        outbox.Add(Replay.Parse(Replays.Forge(replay, o => o["end"]!["score"] = (long)o["end"]!["score"]! + 5), "forged"));
        Assert.Equal(0, await sender.SendPendingAsync());
        Assert.StartsWith("Score rejected (the playback reached", said[^1]);
    }

    [Fact]
    public async Task A_game_the_server_queues_is_shown_sent_then_verified_when_polled()
    {
        var replay = WindowGameTests.PlayToTheEnd(Path.Combine(_data, "game.json"));
        var outbox = new ScoreOutbox(_data);
        outbox.Add(Replay.Parse(replay, "game"));
        // With LongQueue at 0 the server answers that the game is queued instead of waiting for
        // the verdict.
        await using var server = await TestServer.Start("sqlite", s => s.LongQueue = 0);
        var (sender, said) = Sender(outbox, server.Url);
        Assert.Equal(1, await sender.SendPendingAsync());
        Assert.Equal("Score sent", Assert.Single(said));
        // Each call asks again about the waiting game. The loop gives up after 100 rounds, about
        // 10 seconds of pauses, and the assertions below then fail.
        for (var i = 0; i < 100 && await sender.SendPendingAsync() > 0; i++) await Task.Delay(100);
        Assert.StartsWith("Score verified: ", said[^1]);
        Assert.Empty(outbox.Pending());
    }
}
