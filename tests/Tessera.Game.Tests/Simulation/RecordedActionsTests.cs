/*
 * Plays real window games through PlayHost with a ReplayRecorder attached, then plays the recorded
 * file back in a fresh host and compares the ends. Drops, BombOn and taps on the controls produce
 * the moves, and Check does the playing back. With makes altered copies of a replay, which must
 * fail the same check that the genuine one passes. The recorder has to be configured before the
 * game is opened, and since saved data and settings are shared, state is reset around each test
 * and before each playback.
 */
namespace Tessera.Game.Tests.Simulation;

/// <summary>
/// Every move that changes a game is recorded, so every game plays back: boosters, continues, the
/// clock's end, and a game saved and resumed later; a replay whose moves were changed does not.
/// </summary>
[Collection("World")]
public sealed class RecordedActionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder and no replay
    /// file is seen by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessera-action-tests", Guid.NewGuid().ToString("N"));

    public RecordedActionsTests() => PlayHost.Fresh();

    public void Dispose()
    {
        // One forged replay is a challenge game, so the challenge rules are ended here to keep
        // them from reaching the next test.
        ChallengeRules.End();
        PlayHost.Fresh();
        // A test that wrote no file has no folder; the DirectoryNotFoundException this raises is
        // an IOException and is ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Drops(PlayHost play, int n)
    {
        // Plays up to n pieces, each at the first place that fits, and stops early without an
        // error when the game ends or nothing fits. Callers that rely on the number check it
        // afterwards.
        for (var i = 0; i < n && !play.Controller.IsGameEnded && PlayHost.FirstFit(play.Controller) is { } fit; i++) play.Drop(fit.Slot, fit.Cell);
    }

    /// <summary>The bomb taken out of the bar and dragged onto a cell, as the player drags it.</summary>
    private static void BombOn(PlayHost play, int cell)
    {
        var c = play.Controller;
        // Bought from the bar as the player buys it.
        DataManager.Instance.GameCoin = 5000;
        play.Host.Tap(c.boosterController!._bombButton!.GetComponent<RectTransform>()!.GetScreenRect().Center);
        play.Host.FlushTouches();
        play.Host.RunFrames(2);
        var from = c.bomb!.originalPos;
        // Cell ids are row × 100 + column: 305 is row 3, column 5.
        var to = c.CellToWorld(cell / 100, cell % 100);
        play.Host.TouchDownWorld(from);
        // The drag goes in five equal steps, so the game sees a moving finger and not a jump from
        // the bar to the cell.
        for (var i = 1; i <= 5; i++) play.Host.TouchMoveWorld(System.Numerics.Vector3.Lerp(from, to, i / 5f));
        play.Host.TouchUpWorld(to);
        play.Host.FlushTouches();
        // Gives the bomb time to go off and clear before play goes on; the caller looks at the
        // cell straight afterwards.
        play.Host.RunFrames(120);
        play.WaitForPlay();
    }

    private static ReplayOutcome Check(Replay replay)
    {
        PlayHost.Fresh();
        // The host's seed differs from the seeds of the recorded games, so a match can only come
        // from what the replay itself carries.
        using var host = new HeadlessHost(seed: 99);
        var config = LabConfig.Shipped;
        // The recorded settings are laid over the shipped ones and applied before playback, so the
        // game runs under the rules it was recorded with.
        foreach (var (k, v) in replay.Config) config = config.With(k, v);
        config.Apply();
        return WindowReplay.Check(replay, host);
    }

    /// <summary>A timed game: drops, a bomb, a switch, the clock's end, a continue, more drops, and the clock's end again.</summary>
    private Replay RecordTimedGameWithEveryAction()
    {
        var file = Path.Combine(_dir, "timed.json");
        using (var play = new PlayHost(seed: 4))
        {
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(GameType.Time);
            Drops(play, 4);
            // Taking the lowest filled cell gives the bomb something to clear, which the assertion
            // after it confirms.
            var filled = play.Controller.Engine.ValidCells.Order().First(play.Controller.Engine.IsFilled);
            BombOn(play, filled);
            Assert.True(play.Controller.Engine.IsEmpty(filled), $"the bomb left cell {filled} filled");
            play.Host.Tap(play.Controller.boosterController!._switchButton!.GetComponent<RectTransform>()!.GetScreenRect().Center);
            play.Host.FlushTouches();
            play.WaitForPlay();
            Drops(play, 2);
            // Nobody plays while frames run, up to 6000 of them, so the clock is what ends the
            // game.
            play.Host.RunUntil(() => play.Controller.IsGameEnded, 60 * 100);
            // The offer accepted (a bare play screen shows none).
            LevelUIController.Revive(LevelEndType.Timeout);
            play.WaitForPlay();
            Drops(play, 2);
            play.Host.RunUntil(() => play.Controller.IsGameEnded, 60 * 100);
        }
        // Read only after the host is disposed, when the recording is finished.
        return Replay.Load(file);
    }

    [Fact]
    public void A_timed_game_with_a_bomb_a_switch_a_continue_and_the_clocks_end_plays_back_to_the_same_end_and_forged_moves_do_not()
    {
        var replay = RecordTimedGameWithEveryAction();
        Assert.True(replay.ClockFrames);
        // The clock appears twice because it ends the game once before the continue and once after
        // it. Bomb and switch are actions, not drops, so the drops are 4 + 2 + 2 = 8.
        Assert.Equal(["bomb", "switch", "clock", "continue", "clock"], replay.Actions.Select(a => a.Kind));
        Assert.Equal("Timeout", replay.End!.Reason);
        Assert.Equal(8, replay.Drops.Count);

        var outcome = Check(replay);
        Assert.True(outcome.Matches, $"{outcome.Failure}; recorded {outcome.Recorded}; reached {outcome.Reached}");

        var bomb = replay.Actions.Single(a => a.Kind == "bomb");
        var emptyCell = Enumerable.Range(0, 8).Select(c => 700 + c).First(c => !replay.End.Board.Contains(c));
        // Each entry changes one thing and leaves the rest as recorded, so a mismatch can be put
        // down to that change. The raised score leaves every move intact and fails only on the
        // comparison of the ends.
        var forged = new (string What, Replay Replay)[]
        {
            ("the bomb moved to a cell it cannot clear", With(replay, actions: replay.Actions.Select(a => a == bomb ? a with { Value = 7 * 100 + 7 } : a).ToList())),
            ("the switch left out", With(replay, actions: replay.Actions.Where(a => a.Kind != "switch").ToList())),
            ("a challenge game, where boosters are not allowed", With(replay, challenge: true)),
            ("the score raised", With(replay, end: replay.End with { Score = replay.End.Score + 10 })),
        };
        foreach (var (what, r) in forged)
        {
            var o = Check(r);
            Assert.False(o.Matches, $"{what}: played back as recorded");
        }
    }

    /// <summary>
    /// A null argument keeps the value of the given replay; the others replace it. A new field of
    /// Replay has to be copied here too, or altered copies would lose it.
    /// </summary>
    private static Replay With(Replay r, List<ReplayAction>? actions = null, bool? challenge = null, ReplayEnd? end = null) => new()
    {
        Source = r.Source, Seed = r.Seed, Type = r.Type, GamesPlayed = r.GamesPlayed, Config = r.Config, ClockFrames = r.ClockFrames,
        Drops = r.Drops, Actions = actions ?? r.Actions, Challenge = challenge ?? r.Challenge, End = end ?? r.End,
    };

    [Fact]
    public void A_game_saved_and_resumed_later_is_recorded_from_its_start_and_plays_back()
    {
        var file = Path.Combine(_dir, "resumed.json");
        using (var play = new PlayHost(seed: 6))
        {
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(GameType.Default);
            Drops(play, 5);
            play.Host.RunFrames(5);
            // Quitting leaves the saved game behind, which the second host opens and continues.
            play.Host.Quit();
        }
        // The window reopened on the same saved game.
        ReplayEnd left;
        using (var play = new PlayHost(seed: 12))
        {
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(GameType.Default);
            Drops(play, 5);
            play.Host.RunFrames(5);
            // The end is taken from the live game before quitting, with 10 as the number of drops:
            // five from each session.
            left = WindowReplay.EndOf(play.Controller, null, 10);
            play.Host.Quit();
        }
        var replay = Replay.Load(file);
        Assert.Equal(10, replay.Drops.Count);
        var resume = Assert.Single(replay.Actions);
        // The single action marks the point of the resume, after the fifth drop, so the file holds
        // one game from its start and not just the second session.
        Assert.Equal(("resume", 5), (resume.Kind, resume.AfterDrops));
        Assert.True(left.SameAs(replay.End!), $"{left} / {replay.End}");

        // A save from before replays were kept with it resumes as before, unrecorded.
        var older = Path.Combine(_dir, "older.json");
        using (var play = new PlayHost(seed: 12))
        {
            // Blanks the replay kept beside the save before the game is opened. The recorder then
            // lacks the first ten drops, and must record nothing rather than a game with its
            // beginning missing.
            PlayHost.Data.SetStringIndex(DataKey.replay_so_far, (int)GameType.Default, "");
            var recorder = new GameObject("rec").AddComponent<ReplayRecorder>();
            recorder.Configure(older);
            play.Open(GameType.Default);
            Drops(play, 1);
            Assert.Null(recorder.Current);
            Assert.False(PlatformServices.Files.Exists(older));
        }

        var outcome = Check(replay);
        Assert.True(outcome.Matches, $"{outcome.Failure}; recorded {outcome.Recorded}; reached {outcome.Reached}");

        // Without the resume's seed the pieces after it are other pieces.
        var unseeded = With(replay, actions: [resume with { Value = resume.Value ^ 0x5555 }]);
        // XOR with a non-zero number always gives a different value, so the altered seed cannot
        // happen to equal the recorded one.
        Assert.False(Check(unseeded).Matches);
    }

    [Fact]
    public void A_replay_file_with_actions_reads_back_and_one_with_a_bad_action_is_refused_with_the_fault()
    {
        var replay = new Replay
        {
            Source = Replay.WINDOW, Seed = 1, Type = GameType.Default, ClockFrames = true, Challenge = true,
            Drops = { new ReplayDrop(0, 0, 10) },
            Actions = { new ReplayAction("switch", 1, 12), new ReplayAction("bomb", 1, 20, 305) },
        };
        var back = Replay.Parse(replay.ToJson(), "r.json");
        Assert.Equal(replay.Actions, back.Actions);
        Assert.True(back.ClockFrames && back.Challenge);

        // An action is written as kind, number of drops before it, frame and, where needed, a
        // value. The replay has one drop, so a switch after two drops is out of order; a bomb
        // needs its cell as the fourth entry.
        foreach (var (bad, fault) in new[]
        {
            ("[\"teleport\", 0, 1]", "unknown kind"),
            ("[\"switch\", 2, 1]", "out of order"),
            ("[\"bomb\", 0, 1]", "names no cell"),
            ("[\"switch\", 0, -1]", "frame"),
        })
        {
            var text = new Replay { Source = Replay.WINDOW, Seed = 1, Type = GameType.Default, Drops = { new ReplayDrop(0, 0, 10) }, Actions = { new ReplayAction("switch", 0, 1) } }.ToJson();
            var node = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
            node["actions"] = System.Text.Json.Nodes.JsonNode.Parse($"[{bad}]");
            // The digest covers the JSON without the digest member, so it is removed, computed
            // over the edited text and put back. With the old digest, Parse would report damage
            // and never reach the faulty action.
            node.Remove("digest");
            var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(node.ToJsonString())));
            node["digest"] = digest;
            var e = Assert.Throws<ReplayException>(() => Replay.Parse(node.ToJsonString(), "r.json"));
            Assert.Contains(fault, e.Message);
            Assert.StartsWith("r.json", e.Message);
        }
    }
}
