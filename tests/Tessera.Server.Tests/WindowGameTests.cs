using System.Net;
using System.Text.Json.Nodes;
using Game;
using Game.Simulation;
using Manager;
using Tessera.Runtime.Hosting;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Templates;

namespace Tessera.Server.Tests;

/// <summary>A game played to its end on the real play screen, as the window records it, verifies at the server.</summary>
[Collection("Server")]
public sealed class WindowGameTests
{
    /// <summary>Plays an endless game on the headless play screen, each piece on the first cell it fits after a pause, until the game ends; returns the recorded replay.</summary>
    internal static string PlayToTheEnd(string file)
    {
        string? json = null;
        Exception? failed = null;
        var t = new Thread(() =>
        {
            try
            {
                Tessera.Runtime.Platform.PlatformServices.ResetToDefaults();
                using var host = new HeadlessHost(seed: 3);
                DataManager.Instance.SetTutorialOn(false);
                LabConfig.Shipped.Apply();
                var recorder = new GameObject("rec").AddComponent<ReplayRecorder>();
                recorder.Configure(file);
                DataManager.Instance.GameType = GameType.Default;
                GameSceneTemplate.Register();
                var scene = Templates.Instantiate(GameSceneTemplate.PATH)!;
                var c = scene.GetComponentInChildren<GameController>()!;
                for (var drops = 0; drops < 2000 && recorder.Current?.End == null; drops++)
                {
                    host.TryRunUntil(() => c.IsGameEnded || WindowReplay.IsReady(c), 600);
                    if (c.IsGameEnded) break;
                    // A player's thinking time between drops, which the server's playback skips.
                    host.RunFrames(WindowReplay.SETTLE_FRAMES + 30 + drops % 7 * 40);
                    var dropped = false;
                    for (var slot = 0; slot < c.blockGroups.Length && !dropped; slot++)
                        foreach (var cell in c.Engine.ValidCells.Order())
                            if (c.ReplayDrop(slot, cell)) { dropped = true; break; }
                    if (!dropped) host.RunFrames(120);
                }
                host.TryRunUntil(() => recorder.Current?.End != null, 3000);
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
}
