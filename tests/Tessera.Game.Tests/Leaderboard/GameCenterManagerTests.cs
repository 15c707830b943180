/*
 * Checks how GameCenterManager signs in, reports scores and opens the leaderboards, using an
 * in-memory service that records reports, shows and sign-in attempts. Each test makes a manager on
 * a fresh object, drives it and then reads the service's records. Stored bests go in through
 * DataManager before the call under test, so the installed service and the saved data are both
 * state reached through statics.
 */
namespace Tessera.Game.Tests.Leaderboard;

[Collection("World")]
public sealed class GameCenterManagerTests : WorldTest
{
    /// <summary>
    /// Looks up the installed service at each use; the cast throws if another kind of service has
    /// been put in its place.
    /// </summary>
    private static InMemoryLeaderboardService Service => (InMemoryLeaderboardService)PlatformServices.Leaderboards;
    private static GameCenterManager Make() => new GameObject("GameCenter").AddComponent<GameCenterManager>();

    [Fact]
    public void Signing_in_submits_nothing_so_a_launch_never_repeats_a_score()
    {
        // With a positive best in store, the empty report list below proves that signing in does
        // not send it.
        DataManager.Instance.SetIntIndex(DataKey.highscore, (int)GameType.Default, 1200);
        var results = new List<bool>();
        Make().Login(results.Add);
        Assert.Equal(new[] { true }, results);
        Assert.True(Service.Activated);
        Assert.Empty(Service.Reports);
    }

    [Theory]
    [InlineData(false)] // signed out: the report signs in first
    [InlineData(true)]
    public void A_finished_games_score_is_reported_once_to_its_types_leaderboard(bool signedIn)
    {
        var gc = Make();
        if (signedIn) gc.Login(null);
        gc.ReportGameScore(640, GameType.Time_Hexa);
        gc.ReportGameScore(0, GameType.Default);     // nothing scored
        gc.ReportGameScore(900, GameType.Level);     // no leaderboard
        // The whole list is compared, so a report for the zero score, for the level score or a
        // second one for 640 would fail here.
        Assert.Equal(new[] { (640L, "tessera.best.time_hexa") }, Service.Reports);
        gc.ShowLeaderboard();
        Assert.Single(Service.Reports);
    }

    [Fact]
    public void FlushAllHighScore_submits_only_positive_bests_of_types_with_a_leaderboard()
    {
        DataManager.Instance.SetIntIndex(DataKey.highscore, (int)GameType.Default, 1200);
        DataManager.Instance.SetIntIndex(DataKey.highscore, (int)GameType.Level, 900);
        // Level has a score but no leaderboard, Bomb_Hexa a leaderboard but a score of zero; each
        // fails one condition, which leaves only the 1200.
        DataManager.Instance.SetIntIndex(DataKey.highscore, (int)GameType.Bomb_Hexa, 0);
        var gc = Make();
        gc.Login(null);
        gc.FlushAllHighScore();
        Assert.Equal(new[] { (1200L, "tessera.best.classic") }, Service.Reports);
    }

    [Fact]
    public void Showing_the_leaderboards_signs_in_first_and_shows_nothing_when_that_fails()
    {
        var gc = Make();
        Service.SignInSucceeds = false;
        gc.ShowLeaderboard();
        Assert.Equal(0, Service.ShowCount);
        // The failed sign-in counts as an attempt, so the retry below brings the total to two.
        Assert.Equal(1, Service.SignInAttempts);

        Service.SignInSucceeds = true;
        gc.ShowLeaderboard();
        gc.ShowLeaderboard();
        Assert.Equal(2, Service.ShowCount);
        Assert.Equal(2, Service.SignInAttempts);                   // the second show needs no new sign-in
    }

    [Fact]
    public void Submitting_while_signed_out_or_for_the_level_mode_does_nothing()
    {
        var gc = Make();
        var called = false;
        gc.SubmitScore(500, GameType.Default, _ => called = true);
        Assert.Empty(Service.Reports);
        // While signed out the callback is not called at all, not even with false.
        Assert.False(called);

        gc.Login(null);
        gc.SubmitScore(500, GameType.Level, _ => called = true);
        Assert.False(called);
        gc.SubmitScore(500, GameType.Rotate_Hexa, _ => called = true);
        Assert.True(called);
        Assert.Equal((500L, "tessera.best.rotate_hexa"), Service.Reports[^1]);
    }

    [Fact]
    public void Every_type_but_the_level_mode_has_its_own_leaderboard()
    {
        var ids = Make().GetLeaderboardIds();
        Assert.Equal(Enum.GetValues<GameType>().Where(t => t != GameType.Level).OrderBy(t => t), ids.Keys.OrderBy(t => t));
        Assert.Equal(ids.Count, ids.Values.Distinct().Count());
    }
}
