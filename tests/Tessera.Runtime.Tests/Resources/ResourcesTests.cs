/*
 * Checks how game texts are found by path: registered texts first, then files under the root
 * folder, with results cached. Each test writes its own small content tree into a uniquely named
 * temporary folder and points the loader at it; Dispose resets the loader and deletes the tree.
 * The loader's root, registrations and cache are class-wide, so the tests run in the World
 * collection.
 */
using Res = Tessera.Runtime.Resources.Resources;

namespace Tessera.Runtime.Tests.Resources;

[Collection("World")]
public sealed class ResourcesTests : WorldTest
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessera-res-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "Data", "Levels"));
        File.WriteAllText(Path.Combine(_root, "content", "Data", "Levels", "endless_Default.json"), "{\"json\":1}");
        // The same name exists as .json and .txt, so the loading test can tell which extension is
        // tried first.
        File.WriteAllText(Path.Combine(_root, "content", "Data", "Levels", "endless_Default.txt"), "txt loses to json");
        File.WriteAllText(Path.Combine(_root, "content", "Config", "version.txt").EnsureDir(), "1.2.3");
        File.WriteAllText(Path.Combine(_root, "content", "Config", "plain").EnsureDir(), "no extension");
        // This file lies one level above the loader's root, so "../secret" points at something
        // that exists. A null result therefore means the path was refused, not that the file was
        // missing.
        _outside = Path.Combine(_root, "secret.txt");
        File.WriteAllText(_outside, "outside the folder");
        Res.Root = Path.Combine(_root, "content");
    }

    public override void Dispose()
    {
        Res.Reset();
        Directory.Delete(_root, true);
        base.Dispose();
    }

    [Theory]
    [InlineData("Data/Levels/endless_Default", "{\"json\":1}")]
    [InlineData("Config/version", "1.2.3")]
    [InlineData("Config/plain", "no extension")]
    public void Loads_by_path_trying_json_then_txt_then_no_extension(string path, string expected)
    {
        Assert.Equal(expected, Res.LoadText(path));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Several entries, such as "./Config/version" and "Data//Levels/endless_Default", would reach
    /// an existing file if the file system resolved them. They must fail for their form alone.
    /// </summary>
    public static TheoryData<string?> BadPaths() => new()
    {
        null, "", "../secret", "Data/../../secret", "..", "/etc/passwd", "Data\\Levels\\endless_Default",
        "C:/Windows/win", "Data//Levels/endless_Default", "./Config/version", "Data/Levels/", "Config/ver sion",
        "Config/version\0", "Config/versión", "~/x", "Config/*", "Config/version;rm", "%2e%2e/secret",
        new string('a', 300),
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_outside_the_rules_reads_as_not_found_with_one_warning(string? path)
    {
        Assert.Null(Res.LoadText(path));
        // Counted before Exists is called, so the single warning belongs to LoadText.
        Assert.Single(Lines(LogLevel.Warning));
        Assert.False(Res.Exists(path));
    }

    [Fact]
    public void A_missing_text_is_null_with_one_warning()
    {
        Assert.Null(Res.LoadText("Data/Levels/endless_Nothing"));
        // The warning must name the missing path, so that the log shows which text was asked for.
        Assert.Contains("endless_Nothing", Assert.Single(Lines(LogLevel.Warning)));
    }

    [Fact]
    public void Registered_texts_win_over_files_and_reset_forgets_them()
    {
        Res.Register("Config/version", "9.9.9");
        Assert.Equal("9.9.9", Res.LoadText("Config/version"));
        // Registering follows the path rules too, but a bad path throws here instead of giving a
        // warning.
        Assert.Throws<ArgumentException>(() => Res.Register("../x", "no"));
        var root = Res.Root;
        Res.Reset();
        // The root is saved and set again around Reset, so the file can be found once the
        // registered text is gone.
        Res.Root = root;
        Assert.Equal("1.2.3", Res.LoadText("Config/version"));
    }

    [Fact]
    public void Texts_are_cached_until_the_cache_is_cleared()
    {
        Assert.Equal("1.2.3", Res.LoadText("Config/version"));
        File.WriteAllText(Path.Combine(_root, "content", "Config", "version.txt"), "2.0");
        // The file on disk already says 2.0; the old text shows that the second load did not read
        // it again.
        Assert.Equal("1.2.3", Res.LoadText("Config/version"));
        Res.ClearCache();
        Assert.Equal("2.0", Res.LoadText("Config/version"));
    }
}

internal static class PathTestExtensions
{
    /// <summary>
    /// Creates the file's folder and returns the path unchanged, so it can sit inside the
    /// WriteAllText call: arguments are evaluated first, and writing into a missing folder would
    /// throw. A folder that already exists is left as it is.
    /// </summary>
    public static string EnsureDir(this string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }
}
