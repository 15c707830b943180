/*
 * Feeds damaged, forged and oversized replay and settings texts to Replay and LabConfig and checks
 * the exception type and the wording of each refusal. Good() gives one valid replay as text, and
 * Forged() edits it and renews its digest, so that the fault found is the edit and not a stale
 * digest. BadText() and BadFiles() hold the cases, each paired with a fragment its message must
 * contain. Other tests read valid input, which shows that the fixture itself is accepted. Cases
 * that need a real file put it in a temporary directory that Dispose removes.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessera.Game.Tests.Simulation;

/// <summary>
/// Replay and settings files are shared between people and reach a server: whatever they hold, the
/// reader answers with one line naming the file and the fault, never an unexpected exception, a hang
/// or a memory blow-up.
/// </summary>
public sealed class ReplayReaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets a directory of
    /// its own and cannot see files another one wrote.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-reader-").FullName;

    public void Dispose()
    {
        // A failed clean-up must not turn a passing test red, so an IOException is dropped here;
        // other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The edits in BadText depend on these values: the drops fall at frames 10 and 40, so a second
    /// drop moved to frame 5 comes before the first. The text edits also depend on the spacing
    /// ToJson writes. An edit that matched nothing would leave a valid replay, and its case would
    /// fail because no exception is thrown.
    /// </summary>
    private static string Good() => new Replay
    {
        Source = Replay.WINDOW, Seed = 9, Type = GameType.Default,
        Config = new Dictionary<string, string> { ["max_move_combo"] = "4" },
        Drops = { new(0, 101, 10, 3), new(1, 205, 40) },
        End = new(12, 2, 0, "no_move", [101, 102, 205]),
    }.ToJson();

    /// <summary>The good replay changed by <paramref name="edit"/>, with its digest recomputed, as anyone can.</summary>
    private static string Forged(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(Good())!.AsObject();
        // The digest covers the text without its own member, so it is taken out before hashing and
        // put back last.
        root.Remove("digest");
        edit(root);
        root["digest"] = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(root.ToJsonString())));
        return root.ToJsonString();
    }

    public static TheoryData<string, string> BadText()
    {
        var good = Good();
        var manyKeys = new JsonObject();
        // Built once here; the case that uses it attaches a deep clone, because a JsonNode can
        // have only one parent.
        for (var i = 0; i < 100_000; i++) manyKeys["k" + i] = "1";
        // The rows made with Replace still carry the digest of the unedited replay, so their
        // faults must be reported ahead of any digest mismatch. The rows made with Forged have a
        // matching digest and reach the checks on the content.
        return new TheoryData<string, string>
        {
            { good.Replace("\"drops\": [", "\"drops\": [], \"drops\": ["), "the member \"drops\" appears twice" },
            { good.Replace("\"source\": \"window\"", "\"source\": \"window\", \"player\": \"\\ud800\""), "not valid Unicode" },
            { good.Replace("\"max_move_combo\"", "\"\\udc00\""), "not valid Unicode" },
            { Forged(r => r["drops"]![0] = new JsonArray(null, 0, 0)), "drop 1's slot is not a whole number" },
            { Forged(r => r["drops"]![0] = new JsonArray(0, 101, 10.5)), "drop 1's frame is not a whole number" },
            { Forged(r => r["end"]!.AsObject().Remove("score")), "the end's score is not a whole number" },
            { Forged(r => r["end"]!["board"] = null), "the end has no board" },
            { Forged(r => r["end"]!["board"] = new JsonArray(1, null)), "board cell 2 is not a whole number" },
            { Forged(r => r["end"] = 5), "its end is not an object" },
            { Forged(r => r["drops"]![1] = new JsonArray(1, 205, 2_000_000_000)), "past the 648000 frames" },
            { Forged(r => r["drops"]![1] = new JsonArray(1, 205, 5)), "before the drop ahead of it" },
            { Forged(r => r["drops"]![1] = new JsonArray(3, 205, 50)), "drop 2 is out of range" },
            { Forged(r => r["drops"] = new JsonArray(Enumerable.Range(0, Replay.MAX_DROPS + 1).Select(_ => (JsonNode?)new JsonArray(0, 0, 0)).ToArray())), "no game holds more than 100000" },
            { Forged(r => r["config"] = manyKeys.DeepClone()), "carries 100000 settings" },
            { Forged(r => r["config"]!["max_move_combo"] = 4), "the setting \"max_move_combo\" is not text" },
            { Forged(r => r["gameType"] = "Level"), "level mode" },
            { Forged(r => r["gameType"] = "3"), "unknown game type \"3\"" },
            { Forged(r => r["gameType"] = "Tetris"), "unknown game type" },
            { new string('[', 5000) + new string(']', 5000), "not well-formed JSON" },
        };
    }

    [Theory]
    [MemberData(nameof(BadText))]
    public void Bad_replay_text_is_refused_in_one_line_naming_the_source_and_the_fault(string text, string fault)
    {
        var e = Assert.Throws<ReplayException>(() => Replay.Parse(text, "shared.json"));
        Assert.StartsWith("shared.json ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The C# escape puts a real lone surrogate into the string, whereas the rows in BadText hold a
    /// JSON escape made of plain characters that turns into a surrogate only when the JSON is read.
    /// </summary>
    [Fact]
    public void Text_handed_over_with_half_a_character_in_it_is_refused()
    {
        // Not theory data: the test runner's own serialisation would mend the lone surrogate.
        var e = Assert.Throws<ReplayException>(() => Replay.Parse(Good().Replace("\"window\"", "\"win\ud800dow\""), "sent"));
        Assert.Equal("sent is damaged: it holds text that is not valid Unicode (a lone surrogate).", e.Message);
    }

    [Fact]
    public void The_good_fixture_reads_so_the_refusals_above_come_from_the_edits()
    {
        // An edit that does nothing still goes through the digest step, so this also proves that
        // the digest Forged computes is one the reader accepts.
        var r = Replay.Parse(Forged(_ => { }), "shared.json");
        Assert.Equal((2, 10, 3, 12L), (r.Drops.Count, r.Drops[0].Frame, r.Drops[0].Piece, r.End!.Score));
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "huge", "is too large" },
        { "empty", "is empty" },
        { "missing", "no such file" },
    };

    /// <summary>The platform's file store refuses what it cannot hand over as a small text; both readers say so naming the file.</summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Files_the_store_refuses_are_one_line_naming_them_for_replays_and_settings_alike(string name, string fault)
    {
        var path = Path.Combine(_dir, name);
        // One character over the larger of the two limits, so the same file is too large for both
        // readers. No file is written for "missing".
        if (name == "huge") PlatformServices.Files.WriteText(path, new string(' ', Math.Max(Replay.MAX_BYTES, LabConfig.MAX_BYTES) + 1));
        if (name == "empty") PlatformServices.Files.WriteText(path, "");
        var r = Assert.Throws<ReplayException>(() => Replay.Load(path));
        Assert.StartsWith(path + ": ", r.Message);
        Assert.Contains(fault, r.Message);
        var c = Assert.Throws<LabConfigException>(() => LabConfig.FromFile(path));
        Assert.StartsWith(path + ": ", c.Message);
        Assert.Contains(fault, c.Message);
    }

    [Fact]
    public void A_saved_replay_loads_back_from_its_file()
    {
        var path = Path.Combine(_dir, "ok.json");
        Replay.Parse(Good(), "good").Save(path);
        Assert.Equal(2, Replay.Load(path).Drops.Count);
    }

    /// <summary>
    /// In the second row the repeated key sits inside the JSON text held by "spawn_config", so the
    /// message has to name that outer key.
    /// </summary>
    [Theory]
    [InlineData("{\"max_move_combo\": 3, \"max_move_combo\": 4}", "Duplicate property 'max_move_combo'")]
    [InlineData("{\"spawn_config\": \"[{\\\"a\\\": 1, \\\"a\\\": 2}]\"}", "key \"spawn_config\"")]
    public void A_settings_file_with_a_repeated_key_is_refused_with_the_key(string text, string fault)
    {
        var e = Assert.Throws<LabConfigException>(() => LabConfig.FromText(text, "lab.json", "lab"));
        Assert.StartsWith("lab.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_settings_file_of_a_hundred_thousand_keys_is_refused_and_a_replays_settings_go_in_at_once()
    {
        var obj = new JsonObject();
        for (var i = 0; i < 100_000; i++) obj["k" + i] = i;
        var e = Assert.Throws<LabConfigException>(() => LabConfig.FromText(obj.ToJsonString(), "lab.json", "lab"));
        Assert.Contains("at most 4096", e.Message);

        // Two hundred settings stay under the limit of 4096, and each becomes an override that
        // keeps its text, such as "7" for k7.
        var values = Enumerable.Range(0, 200).ToDictionary(i => "k" + i, i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var config = LabConfig.Shipped.With(values);
        Assert.Equal(200, config.Overrides.Count);
        Assert.Equal("7", config.Overrides["k7"]);
    }
}
