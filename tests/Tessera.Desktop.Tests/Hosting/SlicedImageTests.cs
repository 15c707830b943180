namespace Tessera.Desktop.Tests.Hosting;

public sealed class SlicedImageTests
{
    [Theory]
    // A wide button: corners keep their border, the middle stretches.
    [InlineData(640f, 62f, new[] { 0f, 72f, 120f, 192f }, new[] { 0f, 62f, 578f, 640f })]
    // A square icon button leaves the middle a sliver: the halves meet at the source's centre line.
    [InlineData(130f, 62f, new[] { 0f, 96f, 96f, 192f }, new[] { 0f, 65f, 65f, 130f })]
    public void SliceLinesOfOneAxis(float destLength, float destBorder, float[] source, float[] dest)
    {
        var s = SceneRenderer.Cuts(0, 192, 72, 0, destLength, destBorder, out var d);
        Assert.Equal(source, s);
        Assert.Equal(dest, d);
    }
}
