/*
 * Exercises the per-mode play record, the statistics row built from it, and the fit-hint marks on
 * the tray. One test feeds the record directly, one stores damaged text, and one finishes a real
 * game, so the figures are checked from raw calls up to the displayed row. Saved data and the hint
 * switch are static, so each test starts from fresh data and restores it afterwards.
 */
namespace Tessera.Game.Tests.Statistics;

/// <summary>
/// The shared collection name keeps xUnit from running these tests in parallel with others that use
/// the same static game world.
/// </summary>
[Collection("World")]
public sealed class StatisticsTests : IDisposable
{
    private PlayHost? _play;

    public StatisticsTests() => PlayHost.Fresh();

    public void Dispose()
    {
        // The host goes down before the data is renewed. The hint switch is static too and would
        // otherwise stay on for the next test.
        _play?.Dispose();
        PlayHost.Fresh();
        FitHintMarks.Shown = false;
    }

    [Fact]
    public void Closed_games_add_up_per_type_into_played_average_lines_and_the_longest_combo()
    {
        _play = new PlayHost();
        PlayRecord.NoteCombo(GameType.Time, 3);
        PlayRecord.NoteCombo(GameType.Time, 2);
        PlayRecord.AddGame(GameType.Time, 100, 4);
        PlayRecord.NoteCombo(GameType.Time, 5);
        PlayRecord.AddGame(GameType.Time, 51, 6);
        PlayRecord.AddGame(GameType.Time, 0, 0);
        var r = PlayRecord.Load(GameType.Time);
        // The longest combo spans games (5 beats the earlier 3), while the running game's combo is
        // back to 0 once the game is added. The average is a whole number: 151 / 3 shows as 50.
        Assert.Equal((3, 151L, 10L, 5, 0), (r.Games, r.ScoreSum, r.Lines, r.LongestCombo, r.GameCombo));
        Assert.Equal(50, r.AverageScore);
        // Another type is untouched; before its first game it shows dashes, not zeros.
        Assert.Equal(["0", "–", "–", "–", "0", "–"], StatsScene.Row(GameType.Bomb));
        // Opening a type writes its empty last record: still nothing to show before a finished game.
        PlayHost.Data.SetStringIndex(DataKey.last_stat, (int)GameType.Bomb, "{\"score\":0}");
        Assert.Equal("–", StatsScene.Row(GameType.Bomb)[3]);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"games\":-3,\"score_sum\":10}")]
    [InlineData("[1,2]")]
    public void A_damaged_or_impossible_record_reads_as_empty(string stored)
    {
        _play = new PlayHost();
        PlayHost.Data.SetStringIndex(DataKey.play_record, (int)GameType.Rotate, stored);
        var r = PlayRecord.Load(GameType.Rotate);
        Assert.Equal(0, r.Games);
        Assert.Null(r.AverageScore);
    }

    [Fact]
    public void A_finished_game_shows_on_its_row_with_the_stored_best_and_its_own_score_as_last()
    {
        // Row 3 and column 3 are filled except for their crossing, cell 303. One single block
        // there completes both, which gives the 2 lines at combo ×1 and the 20 points expected
        // below.
        var row = Enumerable.Range(0, 8).Where(c => c != 3).Select(c => 300 + c);
        var col = Enumerable.Range(0, 8).Where(r => r != 3).Select(r => r * 100 + 3);
        _play = new PlayHost();
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board(row.Concat(col)), "0/-1;0/-1;0/-1;");
        PlayHost.Data.SetIntIndex(DataKey.highscore, 0, 500);
        var p = _play.Open(GameType.Default);
        p.Drop(0, 303);
        p.Controller.ClearDataAndShowEnd();
        Assert.Equal(["1", "500", "20", "20", "2", "×1"], StatsScene.Row(GameType.Default));
    }

    [Fact]
    public void The_fit_hint_marks_exactly_the_resting_pieces_that_fit_and_nothing_when_off()
    {
        // Every cell filled but a single one: only a one-block piece fits.
        var filled = Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Select(c => r * 100 + c)).Where(c => c != 707);
        _play = new PlayHost();
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board(filled), "0/-1;4/-1;0/-1;");
        var p = _play.Open(GameType.Default);
        // The marks are refreshed as frames run, so each change of the switch needs a frame before
        // it is checked.
        var marks = p.Scene.GetComponentInChildren<FitHintMarks>()!.marks;
        p.Host.RunFrames(1);
        Assert.All(marks, m => Assert.False(m!.ActiveSelf));
        FitHintMarks.Shown = true;
        p.Host.RunFrames(1);
        Assert.Equal([true, false, true], marks.Select(m => m!.ActiveSelf));
        Assert.Equal(p.Slot(2).GetOriginPosition(), marks[2]!.Transform.Position);
    }
}
