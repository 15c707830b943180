using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Tests.Configuration;

public sealed class JsonTextTests
{
    /// <summary>Reads every member of every object and every element of every array.</summary>
    private static int CountValues(JsonNode? node) => node switch
    {
        JsonObject o => o.Sum(p => 1 + CountValues(p.Value)),
        JsonArray a => a.Sum(e => 1 + CountValues(e)),
        _ => 0,
    };

    /// <summary>Text, lenient reading, and the number of values in the tree (-1: malformed).</summary>
    public static TheoryData<string, bool, int> Texts => new()
    {
        { """{"a":1,"b":{"c":[1,2]}}""", false, 5 },
        { """{"a":1,"a":2}""", false, -1 },
        { """{"x":{"a":1,"a":2}}""", false, -1 },              // at any depth
        { """[{"a":1,"a":2}]""", false, -1 },                  // also inside an array
        { """[{"a":1},{"a":2}]""", false, 4 },                 // the same name in two objects is fine
        { """{"\u0061":1,"a":2}""", false, -1 },               // the same name, once escaped
        { """{"a":1,"A":2}""", false, 2 },                     // names differ by case
        { """{"a":1,}""", false, -1 },
        { """{"a":1,}""", true, 1 },
        { """{"a":1 /* note */}""", false, -1 },
        { """{"a":1 /* note */}""", true, 1 },
        { """{"a":1,"a":2,}""", true, -1 },                    // lenient reading still refuses a repeated name
        { """{"a":""", false, -1 },
        // Escapes that make no valid text: a lone high or low surrogate, in a value or a member name.
        { """{"channel_id":"\ud800"}""", false, -1 },
        { """{"x":["ok","\udc00"]}""", false, -1 },
        { """{"\ud800":1}""", false, -1 },
        { """{"a":"\ud800" /* c */}""", true, -1 },
        { """{"a":"\ud83d\ude00"}""", false, 1 },                  // a proper pair is fine
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_that_cannot_be_read_is_malformed_like_a_syntax_error(string text, bool lenient, int values)
    {
        if (values < 0)
        {
            Assert.ThrowsAny<JsonException>(() => JsonText.Parse(text, lenient));
            if (lenient) return;
            Assert.ThrowsAny<JsonException>(() => JsonText.Parse(Encoding.UTF8.GetBytes(text)));
            Assert.ThrowsAny<JsonException>(() => JsonText.ParseDocument(text).Dispose());
            return;
        }
        Assert.Equal(values, CountValues(JsonText.Parse(text, lenient)));
        if (lenient) return;
        Assert.Equal(values, CountValues(JsonText.Parse(Encoding.UTF8.GetBytes(text))));
        using var doc = JsonText.ParseDocument(text);
        Assert.Equal(text, doc.RootElement.GetRawText());
    }
}

[Collection("World")]
public sealed class GameJsonTests : WorldTest
{
    /// <summary>Game data records read their text or fall back to defaults; a member given twice is malformed.</summary>
    [Theory]
    [InlineData("""{"GapRate":20}""", 20)]
    [InlineData("""{"gaprate":20}""", 20)]                    // names are matched without case
    [InlineData("""{"GapRate":20,"GapRate":80}""", -1)]
    [InlineData("""{"GapRate":20,"gapRate":80}""", -1)]       // the same member in two spellings
    [InlineData("""{"GapRate":""", -1)]
    [InlineData("""{"Name":"\ud800","GapRate":20}""", -1)]  // a lone surrogate escape
    public void A_record_text_reads_or_falls_back_with_one_log_line(string text, int gapRate)
    {
        var level = GameJson.TryRead<Level>(text, "level");
        if (gapRate < 0)
        {
            Assert.Null(level);
            Assert.Single(Log.Lines, l => l.Text.Contains("level is malformed"));
            return;
        }
        Assert.Equal(gapRate, Assert.IsType<Level>(level).GapRate);
    }

    /// <summary>
    /// The records' read code is compiled in (the native build has no reflection): enumerations still
    /// read as names or numbers, hand-written text may hold comments and trailing commas, and a type
    /// the game does not keep is refused as malformed text rather than read by reflection.
    /// </summary>
    [Theory]
    [InlineData("""{"Type":"Classic_Hexa"}""", GameType.Classic_Hexa)]
    [InlineData("""{"type":"classic_hexa"}""", GameType.Classic_Hexa)]
    [InlineData("""{"Type":0}""", GameType.Default)]
    [InlineData("""{ /* hand-written */ "Type":"Classic_Hexa", "GapRate":5, }""", GameType.Classic_Hexa)]
    public void Record_enumerations_read_as_names_or_numbers(string text, GameType type) =>
        Assert.Equal(type, Assert.IsType<Level>(GameJson.TryRead<Level>(text, "level")).Type);

    private sealed class NotKept { public int A { get; set; } }

    [Fact]
    public void A_type_outside_the_compiled_in_set_falls_back_with_one_log_line()
    {
        Assert.Null(GameJson.TryRead<NotKept>("""{"A":1}""", "unknown record"));
        Assert.Single(Log.Lines, l => l.Text.Contains("unknown record is malformed"));
    }
}
