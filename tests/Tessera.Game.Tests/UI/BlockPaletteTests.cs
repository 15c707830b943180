/*
 * Guards the block palette against colours that look alike, using the colour difference from
 * ColorVision. The pairwise test runs once for normal sight and once per simulated deficiency. The
 * former palette serves two purposes: its known close pairs prove that the check can fail, and its
 * colours limit how far the current ones may drift. The difference formula itself is held to
 * reference values, since the other results rest on it.
 */
using static Tessera.Game.Tests.UI.ColorVision;

namespace Tessera.Game.Tests.UI;

/// <summary>The six block colours stay apart for every player, colour-blind players included.</summary>
public sealed class BlockPaletteTests
{
    /// <summary>The smallest CIEDE2000 any two block colours may have, under each simulation.</summary>
    private const double MIN_DISTANCE = 12;

    /// <summary>The palette before it was tuned for colour-blind players: the look the blocks keep.</summary>
    private static readonly Color[] Former = { Hex(0xE84A5F), Hex(0xFF9F43), Hex(0xFECA57), Hex(0x1DD1A1), Hex(0x48A9FB), Hex(0xA55EEA) };

    public static TheoryData<Deficiency> Visions => new(Enum.GetValues<Deficiency>());

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_pair_of_block_colours_stays_apart(Deficiency vision)
    {
        var palette = UiKit.BlockColors;
        Assert.Equal(6, palette.Length);
        // Close pairs are collected rather than asserted one by one, so a failure names all of
        // them. Starting j after i gives 15 distinct pairs for six colours.
        var close = new List<string>();
        for (var i = 0; i < palette.Length; i++)
        for (var j = i + 1; j < palette.Length; j++)
        {
            var d = DeltaE(palette[i], palette[j], vision);
            if (d < MIN_DISTANCE) close.Add($"colours {i} and {j}: {d:F1}");
        }
        Assert.True(close.Count == 0, $"{vision}: " + string.Join(", ", close));
    }

    [Fact]
    public void The_check_catches_the_former_orange_and_yellow_under_deuteranopia()
    {
        // All three ranges lie below MIN_DISTANCE, so these pairs would fail the check above.
        Assert.InRange(DeltaE(Former[1], Former[2], Deficiency.Deuteranopia), 5.5, 6.5);
        Assert.InRange(DeltaE(Former[4], Former[5], Deficiency.Deuteranopia), 8.5, 9.5);
        Assert.InRange(DeltaE(Former[3], Former[4], Deficiency.Tritanopia), 9.5, 10.5);
    }

    [Fact]
    public void Each_colour_keeps_the_look_it_had()
    {
        // Colours are compared by index under normal sight, so reordering the palette fails here
        // as well.
        for (var i = 0; i < Former.Length; i++)
            Assert.True(DeltaE(Former[i], UiKit.BlockColors[i]) < 6, $"colour {i} moved {DeltaE(Former[i], UiKit.BlockColors[i]):F1}");
    }

    /// <summary>Reference pairs of Sharma, Wu and Dalal (2005), the published CIEDE2000 test data.</summary>
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 3.1571, -77.2803, 50.0000, 0.0000, -82.7485, 2.8615)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792)]
    public void Delta_e_2000_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
    }

    /// <summary>
    /// Each cast keeps the low eight bits: 0xE84A5F shifted by 8 is 0xE84A, which leaves 0x4A for
    /// green.
    /// </summary>
    private static Color Hex(int v) => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
