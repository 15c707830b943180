using System.Net;
using System.Text.Json.Nodes;

namespace Tessera.Server.Tests;

/// <summary>A game played to its end on the real play screen, as the window records it, verifies at the server.</summary>
[Collection("Server")]
public sealed class WindowGameTests
{
    /// <summary>Plays an endless game on the headless play screen, each piece on the first cell it fits after a pause, until the game ends; returns the recorded replay.</summary>
    internal static string PlayToTheEnd(string file) => PlayToTheEnd(file, GameType.Default);

    /// <summary>
    /// As above on any endless type; in a timed game the player also uses the switch after five
    /// drops, takes the continue offered at its first end, and two drops later lets the clock run out.
    /// </summary>
    internal static string PlayToTheEnd(string file, GameType type)
    {
        string? json = null;
        Exception? failed = null;
        var t = new Thread(() =>
        {
            try
            {
                PlatformServices.ResetToDefaults();
                using var host = new HeadlessHost(seed: 3);
                DataManager.Instance.SetTutorialOn(false);
                LabConfig.Shipped.Apply();
                var recorder = new GameObject("rec").AddComponent<ReplayRecorder>();
                recorder.Configure(file);
                DataManager.Instance.GameType = type;
                var revived = false;
                var revivedAt = 0;
                GameSceneTemplate.Register();
                var scene = Templates.Instantiate(GameSceneTemplate.PATH)!;
                var c = scene.GetComponentInChildren<GameController>()!;
                for (var drops = 0; drops < 2000 && (recorder.Current?.End == null || (type.IsTimeMode() && !revived)); drops++)
                {
                    host.TryRunUntil(() => c.IsGameEnded || WindowReplay.IsReady(c), type.IsTimeMode() ? 60 * 120 : 600);
                    if (c.IsGameEnded && type.IsTimeMode() && !revived)
                    {
                        // The offer accepted, as its dialog would answer.
                        revived = true;
                        LevelUIController.Revive(Enum.Parse<LevelEndType>(recorder.Current!.End!.Reason));
                        host.TryRunUntil(() => WindowReplay.IsReady(c), 600);
                        revivedAt = drops;
                    }
                    // Two drops after the continue the player stops, and the clock runs out.
                    if (revived && drops >= revivedAt + 2 && !c.IsGameEnded) host.TryRunUntil(() => c.IsGameEnded, 60 * 200);
                    if (c.IsGameEnded) break;
                    if (type.IsTimeMode() && drops == 5) { EventDispatcher.Instance.EmitEvent(EventID.Use_Booster_Switch); continue; }
                    // A player's thinking time between drops, which the server's playback skips.
                    host.RunFrames(WindowReplay.SETTLE_FRAMES + 30 + drops % 7 * 40);
                    var dropped = false;
                    for (var slot = 0; slot < c.blockGroups.Length && !dropped; slot++)
                        foreach (var cell in c.Engine.ValidCells.Order())
                            if (c.ReplayDrop(slot, cell)) { dropped = true; break; }
                    if (!dropped) host.RunFrames(120);
                }
                host.TryRunUntil(() => recorder.Current?.End != null, type.IsTimeMode() ? 60 * 120 : 3000);
                json = recorder.Current!.ToJson();
            }
            catch (Exception e) { failed = e; }
        });
        t.Start();
        t.Join();
        if (failed != null) throw new InvalidOperationException("the game could not be played", failed);
        return json!;
    }

    [Fact]
    public async Task A_window_game_played_to_its_end_verifies_and_one_drop_moved_does_not()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tessera-window-{Guid.NewGuid():N}.json");
        var replay = PlayToTheEnd(file);
        File.Delete(file);
        var end = JsonNode.Parse(replay)!["end"];
        Assert.NotNull(end);
        Assert.NotEqual("unfinished", (string)end!["reason"]!);
        Assert.True(JsonNode.Parse(replay)!["drops"]!.AsArray().Count > 10, end.ToJsonString());

        await using var server = await TestServer.Start("sqlite");
        var r = await server.Submit(TestServer.Player("win"), replay);
        var text = await r.Content.ReadAsStringAsync();
        Assert.True(r.StatusCode == HttpStatusCode.Created, text);
        Assert.Equal((long)end["score"]!, (long)JsonNode.Parse(text)!["score"]!);

        var forged = Replays.Forge(replay, o => o["end"]!["score"] = (long)o["end"]!["score"]! + 1);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await server.Submit(TestServer.Player("win"), forged)).StatusCode);
    }

    [Fact]
    public async Task A_timed_window_game_with_a_switch_a_continue_and_the_clocks_end_verifies_and_an_extra_continue_does_not()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tessera-window-{Guid.NewGuid():N}.json");
        var replay = PlayToTheEnd(file, GameType.Time);
        File.Delete(file);
        var root = JsonNode.Parse(replay)!;
        var kinds = root["actions"]!.AsArray().Select(a => (string)a![0]!).ToList();
        Assert.Contains("switch", kinds);
        Assert.Contains("continue", kinds);
        Assert.Equal("clock", kinds[^1]);

        await using var server = await TestServer.Start("sqlite");
        var r = await server.Submit(TestServer.Player("clock"), replay);
        var text = await r.Content.ReadAsStringAsync();
        Assert.True(r.StatusCode == HttpStatusCode.Created, text);

        // Played as a challenge, the same game could not have been continued.
        var forged = Replays.Forge(replay, o => o["challenge"] = true);
        var refused = await server.Submit(TestServer.Player("clock"), forged);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
    }
}
