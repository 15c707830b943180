/*
 * Checks the general helpers: weighted picks, shuffles, number and time texts, day counts,
 * deferred calls, colour and rotation setters, and the mapping from world to canvas. Pure helpers
 * are tested with tables of inputs and results. Those that draw random numbers share the static
 * GameRandom, so their tests seed it first, and those that depend on time or scene objects advance
 * the test world by frames.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Common;

[Collection("World")]
public sealed class GUtilsTests : WorldTest
{
    /// <summary>
    /// The smallest weighted item; its name gives the original position, so a test can tell which
    /// item was picked.
    /// </summary>
    private sealed record W(int Weight, string Name) : IWeightable;

    private static W[] Items(params int[] weights) => weights.Select((w, i) => new W(w, $"#{i}")).ToArray();

    [Fact]
    public void Weighted_pick_skips_zero_weights_and_answers_none_for_empty_ranges()
    {
        GameRandom.Seed(11);
        var middle = Items(0, 5, 0);
        // Only the middle item has weight, so all fifty draws must give it, whatever the random
        // numbers are.
        for (var i = 0; i < 50; i++) Assert.Equal("#1", GUtils.GetRandomItemByWeight(middle, 0, 2)!.Name);
        Assert.Null(GUtils.GetRandomItemByWeight(Items(0, 0), 0, 1));
        // The range is given as first and last position, both included, so 2 to 1 is empty and
        // gives null, as does 0 to -1 on an empty array.
        Assert.Null(GUtils.GetRandomItemByWeight(Items(1, 2, 3), 2, 1));
        Assert.Null(GUtils.GetRandomItemByWeight(Array.Empty<W>(), 0, -1));
        Assert.Equal("#2", GUtils.GetRandomItemByWeight(Items(1, 2, 3), 2, 9)!.Name);   // outside positions skipped
    }

    [Theory]
    [InlineData(0, "#0")]
    [InlineData(1, "#1")]   // 1 is not below 1; r becomes 0, which is below 3
    [InlineData(3, "#1")]
    public void Weighted_pick_walks_the_draw_through_the_weights(int draw, string expected)
    {
        // Looks for a seed whose first draw below 4, the total of the weights 1 and 3, is the
        // wanted one. Draw 3, for example, is not below 1, becomes 2, and is then below 3, so it
        // picks "#1".
        var seed = Enumerable.Range(0, 1000).First(s => { GameRandom.Seed(s); return GameRandom.Range(0, 4) == draw; });
        // The search has used up the draw, so the generator is seeded again to make the pick
        // receive it.
        GameRandom.Seed(seed);
        Assert.Equal(expected, GUtils.GetRandomItemByWeight(Items(1, 3), 0, 1)!.Name);
    }

    [Fact]
    public void Both_shuffles_keep_every_element_and_return_their_argument()
    {
        GameRandom.Seed(5);
        var list = Enumerable.Range(0, 20).ToList();
        Assert.Same(list, GUtils.Shuffle(list));
        var arr = Enumerable.Range(0, 20).ToArray();
        Assert.Same(arr, GUtils.Shuffle(arr));
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.Equal(Enumerable.Range(0, 20), arr.Order());
        // The seed is fixed, so this does not fail by chance; without it a shuffle that did
        // nothing would pass the checks above.
        Assert.NotEqual(Enumerable.Range(0, 20), arr);
    }

    /// <summary>
    /// Spaces around a number and a minus sign are accepted. Trailing letters, a decimal point, an
    /// empty or null text and a value too large for an int all give the fallback.
    /// </summary>
    [Theory]
    [InlineData("12a", -1, -1)]
    [InlineData(" 7 ", 0, 7)]
    [InlineData("-42", 0, -42)]
    [InlineData("", 3, 3)]
    [InlineData(null, 3, 3)]
    [InlineData("99999999999", 1, 1)]
    [InlineData("1.5", 2, 2)]
    public void GetIntFromString_parses_or_falls_back(string? text, int fallback, int expected) =>
        Assert.Equal(expected, GUtils.GetIntFromString(text, fallback));

    /// <summary>
    /// Positions are those of the written number, so a minus sign takes one: in -5 the digit 5
    /// stands at index 1. An index outside the number gives 0.
    /// </summary>
    [Theory]
    [InlineData(253, 0, 2)]
    [InlineData(253, 2, 3)]
    [InlineData(7, 1, 0)]
    [InlineData(-5, 1, 5)]
    [InlineData(12, -1, 0)]
    public void GetDigitIndex_counts_from_the_left(int number, int index, int expected) =>
        Assert.Equal(expected, GUtils.GetDigitIndex(number, index));

    /// <summary>
    /// Smaller parts are dropped, not rounded. Only the seconds are padded to two digits, so five
    /// minutes read "1h5m" but zero seconds read "0m00s".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0m00s")]
    [InlineData(0, 0, 0, 45, "0m45s")]
    [InlineData(0, 0, 59, 59, "59m59s")]
    [InlineData(0, 1, 0, 0, "1h0m")]
    [InlineData(0, 1, 5, 0, "1h5m")]
    [InlineData(2, 3, 0, 0, "2d3h")]
    [InlineData(0, 0, 0, -30, "0m00s")]   // a deadline just passed reads as zero
    [InlineData(-1, -2, 0, 0, "0m00s")]
    public void FormatTime_shows_the_two_largest_parts(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, GUtils.FormatTime(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Unlike FormatTime, this text puts a space between the parts and pads minutes after hours: 1
    /// hour 5 minutes is "1h 05m". A time already past reads as zero here too.
    /// </summary>
    [Theory]
    [InlineData(6, 23, 10, 0, "Season ends in 6d 23h")]
    [InlineData(0, 1, 5, 0, "Season ends in 1h 05m")]
    [InlineData(0, 0, 3, 7, "Season ends in 3m 07s")]
    [InlineData(0, 0, 0, -30, "Season ends in 0m 00s")]
    public void The_season_countdown_says_what_it_counts_with_its_units_apart(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, MenuScene.SeasonCountdown(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Only the dates count, in either order: two minutes across midnight are 1 day, 22 hours
    /// within one date are 0. The span over two years is 365 + 366 = 731 because 2024 has a leap
    /// day.
    /// </summary>
    [Theory]
    [InlineData("2023-12-31T23:59", "2024-01-01T00:01", 1)]
    [InlineData("2024-01-01T00:01", "2023-12-31T23:59", 1)]
    [InlineData("2023-01-01T08:00", "2023-12-31T07:00", 364)]
    [InlineData("2024-01-01T08:00", "2024-12-31T07:00", 365)]
    [InlineData("2022-06-01T00:00", "2024-06-01T00:00", 731)]
    [InlineData("2024-03-05T23:00", "2024-03-05T01:00", 0)]
    public void GetDaysBetween_counts_calendar_days(string a, string b, int expected)
    {
        var d1 = DateTime.Parse(a, System.Globalization.CultureInfo.InvariantCulture);
        var d2 = DateTime.Parse(b, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, GUtils.GetDaysBetween(d1, d2));
        // Checks the result a second way, against plain date subtraction, so a wrong number in the
        // table would show too.
        Assert.Equal((d2.Date - d1.Date).Duration().Days, GUtils.GetDaysBetween(d1, d2));
    }

    private sealed class Actor : Behaviour;

    [Fact]
    public void Deferred_calls_wait_on_game_time_and_die_with_their_actor()
    {
        var go = new GameObject("Actor");
        var actor = go.AddComponent<Actor>();
        var calls = new List<string>();
        GUtils.DoFuncDelay(actor, 0.5f, () => calls.Add("delay"));
        var doomed = new GameObject("Doomed").AddComponent<Actor>();
        GUtils.DoFuncDelay(doomed, 0.1f, () => calls.Add("doomed"));
        Frames(1);
        // Requested after the first frame has ended, so it runs at the end of the second, which
        // the recorded frame number confirms.
        GUtils.DoFuncEndOfFrame(actor, () => calls.Add($"eof@{Time.FrameCount}"));
        Assert.Empty(calls);
        // Destroyed before its 0.1 seconds are over; its call must be missing from the exact lists
        // compared below.
        GameObject.Destroy(doomed.GameObject);
        Frames(1);
        Assert.Equal(new[] { "eof@2" }, calls);
        Frames(29);
        Assert.Equal(new[] { "eof@2", "delay" }, calls);
        // An actor that is already destroyed cannot carry a deferred call, so null comes back even
        // for a delay of zero.
        Assert.Null(GUtils.DoFuncDelay(doomed, 0f, () => calls.Add("never")));
    }

    [Fact]
    public void ForgetTask_logs_a_failure_as_a_warning()
    {
        // A task that has already failed is reported at once, on the calling thread.
        var failing = Task.FromException(new InvalidOperationException("lost"));
        GUtils.ForgetTask(failing);
        // Null and a task that has completed are both accepted without an exception.
        GUtils.ForgetTask(null);
        GUtils.ForgetTask(Task.CompletedTask);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("lost"));
    }

    [Fact]
    public void Opacity_and_rotation_helpers_keep_the_other_channels()
    {
        var go = new GameObject("Thing");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f);
        GUtils.SetSpriteOpacity(sprite, 0.3f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), sprite.Color);
        var image = go.AddComponent<Image>();
        GUtils.SetImageOpacity(image, 0f);
        // The image was given no colour, so this also relies on it starting out white.
        Assert.Equal(Color.White.WithAlpha(0f), image.Color);
        var text = go.AddComponent<Text>();
        GUtils.SetTextOpacity(text, 0.5f);
        var wtext = go.AddComponent<WorldText>();
        GUtils.SetTextOpacity(wtext, 0.25f);
        Assert.Equal((0.5f, 0.25f), (text.Color.A, wtext.Color.A));

        var child = new GameObject("Child", go.Transform);
        go.Transform.LocalRotationZ = 30f;
        GUtils.SetRotation(child.Transform, 90f);
        // The parent is turned by 30, so a world rotation of 90 leaves 60 for the child itself.
        // Below, a local 10 gives 30 + 10 = 40 in the world.
        Assert.Equal(60f, GUtils.GetLocalRotation(child.Transform), 4);
        GUtils.SetLocalRotation(child.Transform, 10f);
        Assert.Equal(40f, GUtils.GetRotation(child.Transform), 4);
    }

    [Fact]
    public void WorldToCanvasPoint_maps_the_camera_centre_to_the_centre_of_a_full_screen_rectangle()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        // Stretched over the whole canvas, the rectangle has its centre where the camera looks, so
        // the expected point is zero, apart from rounding.
        rect.Stretch();
        var centre = GUtils.WorldToCanvasPoint(rect, cam.Transform.Position, cam, out var ok);
        Assert.True(ok);
        Assert.True(centre.Length() < 1e-3f, $"{centre}");
        // The camera may be left out. A point one unit above the origin must then land straight
        // above the centre, which also fixes the direction of the Y axis.
        var up = GUtils.WorldToCanvasPoint(rect, new Vector3(0, 1, 0), null, out ok);
        Assert.True(ok);
        Assert.True(up.Y > 0 && Math.Abs(up.X) < 1e-3f, $"{up}");
        // Without a rectangle there is nothing to map to, and the failure is reported through ok
        // instead of an exception.
        GUtils.WorldToCanvasPoint(null, Vector3.Zero, cam, out ok);
        Assert.False(ok);
    }
}
