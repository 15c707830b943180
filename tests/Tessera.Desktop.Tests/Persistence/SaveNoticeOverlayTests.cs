/*
 * Checks when the save notice opens, what it says and when it closes, using a fake ISaveHealth
 * whose state the test changes by hand. The overlay notices a change only during Update, so each
 * change is followed by Frames, which advances its clock.
 */
using System.Numerics;
using Tessera.Desktop.Services.Persistence;

namespace Tessera.Desktop.Tests.Persistence;

public sealed class SaveNoticeOverlayTests
{
    private sealed class Health : ISaveHealth
    {
        public bool CanSave { get; set; } = true;
        public string? SaveProblem { get; set; }
        public string Path => "/home/player/.local/share/tessera/prefs.db";
    }

    private static void Frames(SaveNoticeOverlay o, float seconds)
    {
        // Time moves in half-second steps, rounded up: 0.5 gives one update and 2 gives four.
        for (var t = 0f; t < seconds; t += 0.5f) o.Update(0.5f, Vector2.Zero, false, false);
    }

    /// <summary>
    /// One notice per outage, naming the reason and the file, that never takes the game's input; a
    /// second notice when saving works again; a later outage is told again.
    /// </summary>
    [Fact]
    public void EachOutageIsToldOnceWithTheFileAndItsEndIsToldToo()
    {
        var health = new Health();
        var o = new SaveNoticeOverlay(health);
        Frames(o, 2);
        Assert.False(o.IsOpen);

        health.CanSave = false;
        health.SaveProblem = "database is locked";
        Frames(o, 0.5f);
        Assert.True(o.IsOpen);
        Assert.False(o.TakesInput);
        Assert.True(o.Failing);
        Assert.Equal("Progress cannot be saved", o.Title);
        // The raw problem text is turned into a sentence for the player, here chosen for "database
        // is locked".
        Assert.Equal(["Another program is holding the saved data. The game keeps trying.", "Saved data: " + health.Path], o.Lines);
        // The extra second carries the clock past the display time, so the notice must have closed
        // by itself.
        Frames(o, SaveNoticeOverlay.FailingSeconds + 1);
        Assert.False(o.IsOpen);                     // told once: still failing, not shown again
        Frames(o, 30);
        Assert.False(o.IsOpen);

        health.CanSave = true;
        Frames(o, 0.5f);
        Assert.True(o.IsOpen);
        Assert.False(o.Failing);
        Assert.Equal("Progress is being saved again", o.Title);
        Frames(o, SaveNoticeOverlay.RecoveredSeconds + 1);
        Assert.False(o.IsOpen);

        // Saving worked in between, so this counts as a new outage and opens the notice again.
        health.CanSave = false;
        health.SaveProblem = "the file cannot be written (attempt to write a readonly database)";
        Frames(o, 0.5f);
        Assert.True(o.Failing);
        Assert.StartsWith("The saved data file cannot be written", o.Lines[0]);
    }

    [Fact]
    public void TimeStandsStillWhileTheWindowIsInTheBackground()
    {
        var o = new SaveNoticeOverlay(new Health { CanSave = false });
        // Zero elapsed time still lets the first update open the notice, even with no SaveProblem
        // set, but its countdown does not advance however many updates follow.
        for (var i = 0; i < 1000; i++) o.Update(0f, Vector2.Zero, false, false);
        Assert.True(o.IsOpen);
    }
}
