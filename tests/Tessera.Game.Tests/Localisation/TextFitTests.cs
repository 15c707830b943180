using System.Numerics;

namespace Tessera.Game.Tests.Localisation;

/// <summary>Line breaking and fitting, with a fixed-width measure so the cases read plainly.</summary>
[Collection("World")]
public sealed class TextFitTests : IDisposable
{
    // Every character one unit wide at size 1.
    public TextFitTests() => TextFit.Use((s, size, _) => s.Length * size);

    public void Dispose() => TextFit.Reset();

    [Theory]
    // Latin text breaks at spaces only.
    [InlineData("one two three", 8f, "one two\nthree")]
    // A word longer than the line breaks where the line is full, rather than run out of its box...
    [InlineData("unbreakable", 5f, "unbre\nakabl\ne")]
    // ...or where the translator put a soft hyphen, which shows only there.
    [InlineData("Daten\u00ADschutz an", 7f, "Daten-\nschutz\nan")]
    [InlineData("Daten\u00ADschutz", 20f, "Datenschutz")]
    // Japanese breaks between any two characters...
    [InlineData("新しいゲームを始めますか", 5f, "新しいゲー\nムを始めま\nすか")]
    // ...but no line starts with a closing mark or a small kana, none ends on an opening bracket.
    [InlineData("始めますか。はい", 5f, "始めます\nか。はい")]
    // A space between Japanese words is the better break where the line stays at least half full.
    [InlineData("ヘックス クラシック", 7f, "ヘックス\nクラシック")]
    [InlineData("あ いうえおかきくけこ", 7f, "あ いうえおか\nきくけこ")]
    [InlineData("ぜひ「レベル」へ", 3f, "ぜひ\n「レベ\nル」へ")]
    [InlineData("ちょっと", 3f, "ちょっ\nと")]
    [InlineData("ちょっと", 2f, "ちょ\nっと")]
    // The text's own line breaks stay.
    [InlineData("a b\nc d e f", 3f, "a b\nc d\ne f")]
    public void Lines_break_where_the_language_allows(string text, float width, string expected)
    {
        var lines = TextFit.Wrap(text, 1f, false, width, maxLines: 10);
        Assert.Equal(expected, string.Join('\n', lines));
    }

    [Fact]
    public void A_one_line_box_shrinks_the_text_and_a_taller_box_breaks_it_first()
    {
        // 20 characters at size 10 is 200 wide: a 160 wide box of one line shrinks it to 8.
        var (one, oneSize) = TextFit.Fit("aaaaaaaaa bbbbbbbbbb", 10f, false, new Vector2(160, 12));
        Assert.Equal("aaaaaaaaa bbbbbbbbbb", one);
        Assert.Equal(8f, oneSize, 3);
        var (two, twoSize) = TextFit.Fit("aaaaaaaaa bbbbbbbbbb", 10f, false, new Vector2(160, 30));
        Assert.Equal("aaaaaaaaa\nbbbbbbbbbb", two);
        Assert.Equal(10f, twoSize);
    }

    [Fact]
    public void The_smallest_legible_size_is_fitted_at_as_the_window_will_draw_it()
    {
        TextFit.SmallestDrawn = 20f;
        // Drawn at 20, not 10: "abc def" (7 wide) takes 140 and breaks in a box 100 wide and 50 high.
        var (text, _) = TextFit.Fit("abc def", 10f, false, new Vector2(100, 50));
        Assert.Equal("abc\ndef", text);
    }
}
