/*
 * Boots the whole application, plays a one-drop replay in it and reads the band shown over the
 * game. StartPlayback sets up data, driver and band in that order, and the tests then run frames
 * until the driver reaches the state they want. The band takes its text from the driver in a frame
 * of its own, so a frame is run before the text is read. The last theory needs no application and
 * checks only the wording of the verdict.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Replays;

/// <summary>The band a recorded game plays back under, in the whole application as the window shows it.</summary>
[Collection("World")]
public sealed class ReplayBandTests : ShellTest
{
    private (ReplayDriver Driver, ReplayBand Band) StartPlayback(bool atSpeed = true)
    {
        var data = DataManager.Instance;
        data.SetTutorialOn(false);
        data.GameType = GameType.Time;
        // A one-second clock: the recorded game ran out of time after its one drop.
        ((InMemoryRemoteConfigService)PlatformServices.RemoteConfig).Set("default_game_time", "1");
        // The game type and the clock length are set before this, because the booted game starts
        // from them.
        GameApp.Boot(Host.World);
        var driver = new GameObject("ReplayDriver").AddComponent<ReplayDriver>();
        driver.AtSpeed = atSpeed;
        var replay = new Replay
        {
            Source = Replay.WINDOW, Seed = 5, Type = GameType.Time,
            Drops = { new ReplayDrop(0, 303, 30) },
            End = new ReplayEnd(0, 1, 0, "Timeout", []),
        };
        // The replay is handed over before the band is made, and the band is told the number of
        // drops it counts up to.
        driver.Play(replay);
        return (driver, ReplayBand.Create(driver, replay.Drops.Count));
    }

    /// <summary>
    /// Picks the first text named "Score" that is really shown; First throws when the scene has
    /// none, which fails the test.
    /// </summary>
    private Text Score() => UI.GetCurrentScene()!.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Score" && t.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Two boxes overlap when the smaller of their ends lies beyond the larger of their starts on
    /// both axes. Boxes that only touch do not count: 0 to 60 and 60 to 100 give 60 &gt; 60, which
    /// is false.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        MathF.Min(a.XMax, b.XMax) > MathF.Max(a.X, b.X) && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.Y, b.Y);

    [Fact]
    public void The_band_counts_the_drops_keeps_touches_off_the_game_then_shows_the_verdict()
    {
        var (driver, band) = StartPlayback();
        Host.RunFrames(1);
        Assert.Equal("Replay · drop 0 of 1", band.Text);
        Assert.True(band.TakesTouches);
        // A click anywhere lands on the band's cover, not on the board or a button.
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(540, 960)));

        Host.RunUntil(() => driver.DropsPlayed == 1, 60 * 10);
        Host.RunFrames(1);
        Assert.Equal("Replay · drop 1 of 1", band.Text);

        Host.RunUntil(() => driver.Done, 60 * 20);
        Host.RunFrames(1);
        var outcome = band.Outcome!;
        // Either verdict is accepted here, since the point is that the text agrees with the
        // outcome.
        Assert.StartsWith(outcome.Matches ? "Replay done · same board, score " : "Replay differs · ", band.Text);
        // The drawn line may be broken to fit the band, so line breaks are read as spaces.
        Assert.Equal(band.Text, band.Line.Value.Replace('\n', ' '));
        Assert.False(band.TakesTouches);                  // the board may be looked at, the menus used
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_band_lies_at_the_foot_across_the_window_clear_of_the_score(int width, int height)
    {
        var (_, band) = StartPlayback();
        // The size is set after the band was made, so the band has to follow the window. For a
        // height of 1920 it may be at most 153.6 high, for 1080 at most 86.4.
        UIScreen.Set(width, height);
        // The score can be measured only once the game scene is there and its set-up is done.
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 60 * 10);
        Host.RunFrames(2);
        var rect = band.Band.GetScreenRect();
        Assert.Equal(0f, rect.Y, 0.5f);
        Assert.Equal(width, rect.Width, 0.5f);
        Assert.InRange(rect.Height, 60f, height * 0.08f);
        var score = LayoutCheck.DrawnBox(Score());
        Assert.False(Overlap(rect, score), $"band {rect} overlaps the score {score}");
        // The line's letters stay inside the band.
        var line = LayoutCheck.DrawnBox(band.Line);
        Assert.True(line.X >= rect.X && line.XMax <= rect.XMax && line.Y >= rect.Y - 1 && line.YMax <= rect.YMax + 1, $"line {line} leaves the band {rect}");
    }

    [Fact]
    public void Step_by_step_the_band_says_how_to_step_and_a_long_verdict_is_fitted_to_the_band()
    {
        // The larger text together with the longer step-by-step wording makes the line hardest to
        // fit. The setting is static, so it is put back in the finally block for the tests that
        // follow.
        Comfort.TextSize = TextSize.Larger;
        try
        {
            var (_, band) = StartPlayback(atSpeed: false);
            Host.RunFrames(1);
            Assert.Equal("Replay · drop 0 of 1 · Space: next drop", band.Text);
            var rect = band.Band.GetScreenRect();
            var line = LayoutCheck.DrawnBox(band.Line);
            Assert.True(line.X >= 0 && line.XMax <= rect.XMax, $"line {line} leaves the band {rect}");
        }
        finally { Comfort.TextSize = TextSize.Normal; }
    }

    /// <summary>
    /// A failure text takes precedence over the scores; without one, a differing end is told by
    /// both scores.
    /// </summary>
    [Theory]
    [InlineData(true, null, "Replay done · same board, score 120")]
    [InlineData(false, "drop 3: the piece of slot 1 does not fit on cell 40; the game went another way.", "Replay differs · drop 3: the piece of slot 1 does not fit on cell 40; the game went another way.")]
    [InlineData(false, null, "Replay differs · score 120, recorded 150")]
    public void The_verdict_says_whether_the_recorded_end_was_reached(bool same, string? failure, string expected)
    {
        var reached = new ReplayEnd(120, 10, 2, "NoMoreMove", []);
        // The copy differs in the score alone, which is already enough to make the ends unequal.
        var recorded = same ? reached : reached with { Score = 150 };
        var outcome = new ReplayOutcome(reached, recorded, failure);
        Assert.Equal(same && failure == null, outcome.Matches);
        Assert.Equal(expected, ReplayBand.Wording(outcome, 10, 10, atSpeed: true));
    }
}
