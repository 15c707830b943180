namespace Tessera.Game.Tests.Play;

using Sound = Sound;

/// <summary>The new-best confetti of the endless games: when it plays, and the effect itself.</summary>
[Collection("World")]
public sealed class NewBestTests : IDisposable
{
    private PlayHost? _play;

    public NewBestTests() => PlayHost.Fresh();

    public void Dispose()
    {
        _play?.Dispose();
        PlayHost.Fresh();
    }

    /// <summary>A classic game with three single blocks in the tray, the given best and (above 0) a restored score.</summary>
    private PlayHost Open(int best, int restoredScore)
    {
        _play = new PlayHost();
        PlayHost.Data.SetIntIndex(DataKey.highscore, (int)GameType.Default, best);
        // A continued game needs a board; the one block sits far from the drops and completes no line.
        var board = "";
        if (restoredScore > 0)
        {
            GameController.GameLog.SetLevel(GameType.Default);
            GameController.GameLog.Score = restoredScore;
            GameController.GameLog.Save(true);
            board = PlayHost.Board([707]);
        }
        PlayHost.SaveGameText(GameType.Default, board, "0/-1;0/-1;0/-1;");
        var p = _play.Open(GameType.Default);
        Assert.Equal(restoredScore, GameController.Score);
        return p;
    }

    private static ConfettiNewRecord Confetti(PlayHost p) => p.Controller.effector!.confettiNewRecord!;

    [Theory]
    [InlineData(1, 0, "-+-")]    // passed on the second drop, not again on the third
    [InlineData(2, 0, "--+")]
    [InlineData(3, 0, "---")]    // reached, never passed
    [InlineData(0, 0, "---")]    // no best to beat yet
    [InlineData(10, 9, "-+-")]   // a restored game below its best passes it as usual
    [InlineData(10, 50, "---")]  // a restored game already past its best does not celebrate again
    public void The_confetti_plays_once_on_the_drop_that_passes_a_best_above_zero(int best, int restoredScore, string playsByDrop)
    {
        var p = Open(best, restoredScore);
        var seen = "";
        foreach (var cell in new[] { 0, 2, 4 })
        {
            var before = p.Sounds.Count(s => s == Sound.Highscore);
            p.Drop(seen.Length, cell);
            var played = p.Sounds.Count(s => s == Sound.Highscore) - before;
            Assert.InRange(played, 0, 1);
            if (played == 1) Assert.True(Confetti(p).GameObject.ActiveSelf && Confetti(p).IsPlaying);
            seen += played == 1 ? "+" : "-";
        }
        Assert.Equal(playsByDrop, seen);
        Assert.Equal(restoredScore + 3, GameController.Score);
    }

    [Fact]
    public void The_confetti_colours_its_parts_plays_them_all_and_hides_itself_once_its_strips_land()
    {
        var p = Open(0, 0);
        var fx = Confetti(p);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.NotEmpty(fx.shards);
        Assert.NotEmpty(fx.particles);

        fx.SetIndex(2);
        var colours = GemBreakable.BlockColors;
        for (var i = 0; i < fx.shards.Count; i++) Assert.Equal(colours[(2 + i) % colours.Length], fx.shards[i].Color);
        foreach (var ps in fx.particles)
        {
            var wanted = ps.GetComponent<ParticleColorSelector>()!.colors[2];
            Assert.All(ps.ColorOverLifetime!, k => Assert.Equal((wanted.R, wanted.G, wanted.B), (k.R, k.G, k.B)));
        }
        // The two cannons start their colour runs apart, so they never share a colour.
        Assert.Equal(fx.particles.Count, fx.particles.Select(ps => ps.ColorOverLifetime![0] with { A = 1f }).Distinct().Count());

        var done = 0;
        for (var play = 1; play <= 2; play++)
        {
            fx.Reset();
            fx.DoPlay(() => done++);
            Assert.True(fx.GameObject.ActiveSelf);
            Assert.All(fx.particles, ps => Assert.True(ps.IsEmitting && ps.Particles.Count > 0));
            // Every particle has landed before the strips do: hiding cuts none of them short.
            p.Host.RunUntil(() => fx.particles.All(ps => !ps.IsAlive), 200);
            Assert.True(fx.GameObject.ActiveSelf);
            Assert.Equal(play - 1, done);
            p.Host.RunUntil(() => !fx.GameObject.ActiveSelf, 60);
            Assert.Equal(play, done);
            p.Host.RunSeconds(0.5f);
            Assert.Equal(play, done);
        }
    }
}
