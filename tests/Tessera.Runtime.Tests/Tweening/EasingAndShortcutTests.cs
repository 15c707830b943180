/*
 * Checks easing curves at their ends and overshoots, then the tween shortcuts that drive
 * transforms, UI elements and sprites. Most tests start a tween on a new object, advance the world
 * by a known time and compare the property with a hand-computed value. Time moves only through the
 * ticks, so the number of ticks times their length decides which point of a tween is observed.
 * ApproxV3 serves the comparison made part way along a path, where float steps add up.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.Tweening;

[Collection("World")]
public sealed class EasingAndShortcutTests : WorldTest
{
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Progress outside 0..1 is clamped: -2 gives the start and 3 gives the end, even for
        // curves that overshoot in between.
        Assert.Equal(0f, Easing.Evaluate(ease, -2f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 3f), 5);
    }

    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Fact]
    public void Back_easings_overshoot_by_their_setting()
    {
        // Samples progress 0.01 to 0.99, leaving out the fixed ends. The default overshoot peaks
        // near 1.1, about 10% past the target, and a setting of 3 must peak higher.
        var peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
        var strong = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f, 3f));
        Assert.True(strong > peak);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 4);
    }

    /// <summary>
    /// The end angle is stored unwrapped. Shortest from 350 to 10 turns +20 and stops at 370, not
    /// 10; from 10 to 350 it turns -20 and stops at -10. Absolute keeps both full turns to 720, and
    /// Additive counts from the start: 30 + 90 = 120.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 370f)]     // turns +20 through 360
    [InlineData(10f, 350f, RotateMode.Shortest, -10f)]
    [InlineData(0f, 720f, RotateMode.Absolute, 720f)]
    [InlineData(30f, 90f, RotateMode.Additive, 120f)]
    public void Z_rotation_modes(float start, float angle, RotateMode mode, float end)
    {
        var go = new GameObject("Arrow");
        go.Transform.LocalRotationZ = start;
        go.Transform.TweenLocalRotateZ(angle, 0.2f, mode);
        Tick(20);
        Assert.Equal(end, go.Transform.LocalRotationZ, 3);
    }

    [Fact]
    public void Moves_scales_fades_and_fill_reach_their_ends()
    {
        var go = new GameObject("Thing");
        var child = new GameObject("Child", go.Transform);
        go.Transform.LocalPosition = new Vector3(1, 1, 0);
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        var text = go.AddComponent<Text>();
        var sprite = go.AddComponent<SpriteRenderer>();
        go.Transform.TweenScale(2f, 0.3f);
        // After the parent's scale in the list, so the child's world target holds at the end.
        child.Transform.TweenMove(new Vector3(4, 5, 0), 0.3f);
        rect.TweenAnchorPos(new Vector2(30, -40), 0.3f);
        image.TweenFill(0.25f, 0.3f);
        image.TweenFade(0.5f, 0.3f);
        group.TweenFade(0f, 0.3f);
        text.TweenColor(new Color(1, 0, 0, 0.2f), 0.3f);
        sprite.TweenFade(0f, 0.3f).SetEase(Ease.InOutCubic);
        Tick(30);
        Assert.Equal(new Vector3(4, 5, 0), child.Transform.Position);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        Assert.Equal(new Vector2(30, -40), rect.AnchoredPosition);
        Assert.Equal((0.25f, 0.5f, 0f), (image.FillAmount, image.Color.A, group.Alpha));
        Assert.Equal(new Color(1, 0, 0, 0.2f), text.Color);
        Assert.Equal(0f, sprite.Color.A);
        // A fade may change alpha only, so the red channel keeps its initial 1.
        Assert.Equal(1f, sprite.Color.R);
    }

    [Fact]
    public void Path_passes_through_every_way_point_and_ends_on_the_last()
    {
        var go = new GameObject("Star");
        var pts = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0) };
        go.Transform.TweenPath(pts, 1f);
        // Both segments have length 1, so after 0.5 s of the 1 s tween the object is at the middle
        // way point. The six ticks further down bring the time to 1.1 s, past the end, where the
        // last point must be hit exactly.
        for (var i = 0; i < 5; i++) World.Tick(0.1f);
        Assert.Equal(new Vector3(1, 0, 0), go.Transform.Position, new ApproxV3());
        for (var i = 0; i < 6; i++) World.Tick(0.1f);
        Assert.Equal(new Vector3(1, 1, 0), go.Transform.Position);
        // A Catmull-Rom curve is evaluated directly here, since its ends must equal the first and
        // last way point without any tolerance.
        var curve = new TweenPath(pts, PathType.CatmullRom);
        Assert.Equal(pts[^1], curve.Evaluate(1f));
        Assert.Equal(pts[0], curve.Evaluate(0f));
    }

    [Fact]
    public void Jump_rises_by_its_height_in_each_hop_and_lands_at_the_end()
    {
        var go = new GameObject("Frog");
        // Two hops in 1 s take 0.5 s each and peak at 0.25 s and 0.75 s. Ticks of 0.05 s land on
        // those peaks, so the largest sampled Y can be compared with the full height of 2.
        go.Transform.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f);
        var maxY = 0f;
        var minMidY = float.MaxValue;
        for (var i = 0; i < 20; i++)
        {
            World.Tick(0.05f);
            var p = go.Transform.Position;
            maxY = Math.Max(maxY, p.Y);
            if (i == 9) minMidY = p.Y;   // half-way: between the two hops
        }
        Assert.Equal(2f, maxY, 3);
        Assert.Equal(0f, minMidY, 3);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
    }

    /// <summary>
    /// The jump is created while the object is still at 0 but must read its start when its turn
    /// comes. With a start of 0, X would be 0.5 a quarter of the way in instead of 2. The height
    /// there follows a parabola: 4 × 1 × 0.25 × 0.75 = 0.75.
    /// </summary>
    [Fact]
    public void A_jump_appended_in_a_sequence_starts_where_the_move_before_it_ended()
    {
        var go = new GameObject("Piece");
        Tweens.Sequence()
            .Append(go.Transform.TweenMove(new Vector3(2, 0, 0), 0.2f))
            .Append(go.Transform.TweenJump(new Vector3(2, 0, 0), 1f, 1, 0.2f));
        for (var i = 0; i < 5; i++) World.Tick(0.05f);   // 0.25 s: a quarter into the jump
        Assert.Equal(2f, go.Transform.Position.X, 3);
        Assert.Equal(0.75f, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void Counting_whole_numbers_reports_each_change_once_and_ends_on_the_target()
    {
        var seen = new List<int>();
        // There are more frames than whole numbers, so many frames round to a number already
        // reported and must stay silent. The start value 0 is reported too.
        Tweens.Number(0, 5, 0.5f, seen.Add);
        Tick(60);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen);
    }

    private sealed class ApproxV3 : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Two vectors within the tolerance count as equal and so must share a hash code; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
