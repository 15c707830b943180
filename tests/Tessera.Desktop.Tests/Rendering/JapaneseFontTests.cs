/*
 * Checks that both Japanese font files map the characters of the Japanese catalogue and that
 * raylib can rasterise a sample of them. The catalogue text feeds both tests: one compares it with
 * the code points parsed straight from the font bytes, the other passes it to the font
 * preparation.
 */
using System.Buffers.Binary;
using Raylib_cs;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>The shipped Japanese subset covers the Japanese catalogue, and raylib draws from it.</summary>
public sealed class JapaneseFontTests
{
    private static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Lines starting with # are dropped, so a character found only there is not demanded of the
    /// fonts.
    /// </summary>
    private static string Catalogue() =>
        string.Join("\n", Resources.LoadText(Game.Localisation.Catalogue.PathOf("ja"))!
            .Split('\n').Where(l => !l.StartsWith('#')));

    [Fact]
    public void Every_character_of_the_japanese_catalogue_is_in_both_shipped_faces()
    {
        var needed = Catalogue().Where(c => c >= 0x20 && !char.IsSurrogate(c)).Select(c => (int)c).ToHashSet();
        // An empty catalogue would leave nothing missing and pass below, so one known character
        // must be present first.
        Assert.Contains('記', needed.Select(c => (char)c));
        var (regular, bold) = GameFonts.JapanesePaths(AssetsDir);
        foreach (var path in new[] { regular, bold })
        {
            var mapped = CharacterMap(File.ReadAllBytes(path));
            var missing = needed.Where(c => !mapped.Contains(c)).Select(c => $"{(char)c} U+{c:X4}").ToList();
            Assert.True(missing.Count == 0, $"{Path.GetFileName(path)} lacks {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void Raylib_rasterises_the_japanese_glyphs_from_the_subset()
    {
        var prepared = GameFonts.PrepareJapanese(AssetsDir, 0.75f, Catalogue());
        try
        {
            Assert.True(prepared.Complete);
            foreach (var ch in "記録レベルの。A1")
            {
                var rec = Raylib.GetGlyphAtlasRec(prepared.Bold!.Font, ch);
                var glyph = Raylib.GetGlyphInfo(prepared.Bold.Font, ch);
                Assert.Equal(ch, glyph.Value);
                Assert.True(rec.Width > 0 && glyph.AdvanceX > 0, $"{ch}: {rec.Width} wide, advance {glyph.AdvanceX}");
            }
        }
        finally
        {
            GameFonts.Release(prepared.Regular);
            GameFonts.Release(prepared.Bold);
        }
    }

    /// <summary>The code points an OpenType font maps, from its cmap table (formats 4 and 12).</summary>
    private static HashSet<int> CharacterMap(byte[] font)
    {
        // OpenType stores its numbers big-endian, whatever the machine's own order.
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        var cmap = -1;
        // The table count is at byte 4 and the 16-byte records start at byte 12; the tag compared
        // is "cmap" in ASCII, and the table's offset is 8 bytes into its record.
        for (int i = 0, n = U16(4); i < n; i++)
            if (U32(12 + i * 16) == 0x636D6170) cmap = (int)U32(12 + i * 16 + 8);
        Assert.True(cmap >= 0, "no cmap table");
        var result = new HashSet<int>();
        // Subtable offsets count from the start of cmap. The results of all subtables are merged,
        // and formats other than 4 and 12 add nothing.
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            var sub = cmap + (int)U32(cmap + 4 + i * 8 + 4);
            switch (U16(sub))
            {
                case 4:
                    var segs = U16(sub + 6) / 2;
                    // Four parallel arrays of 16-bit values; the extra 2 skips the padding word
                    // between the ends and the starts.
                    int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
                    for (var s = 0; s < segs; s++)
                    {
                        int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = (short)U16(deltas + s * 2), ro = U16(offsets + s * 2);
                        for (var c = start; c <= end && c != 0xFFFF; c++)
                        {
                            // With no range offset the glyph is the code plus delta, modulo 65536:
                            // 0x3042 with delta -0x3000 gives 0x42. Otherwise the offset counts in
                            // bytes from its own slot. Glyph 0 means unmapped.
                            var glyph = ro == 0 ? (c + delta) & 0xFFFF : U16(offsets + s * 2 + ro + (c - start) * 2);
                            if (glyph != 0) result.Add(c);
                        }
                    }
                    break;
                case 12:
                    for (long g = 0, groups = U32(sub + 12); g < groups; g++)
                    {
                        var at = sub + 16 + (int)g * 12;
                        for (var c = U32(at); c <= U32(at + 4); c++) result.Add((int)c);
                    }
                    break;
            }
        }
        return result;
    }
}
