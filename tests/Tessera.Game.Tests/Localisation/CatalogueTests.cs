/*
 * Holds the shipped message catalogues against the English one and checks the lookups and formats
 * that Tr builds on them. Tr keeps its language and loader in shared state, so the constructor and
 * Dispose both reset it. A test that needs other messages first sets Tr.Loader to replace one
 * language's text and then calls Tr.Use, which picks the language. A lookup tries the language's
 * own message, then the English one, and at last returns the key.
 */
namespace Tessera.Game.Tests.Localisation;

/// <summary>The shipped catalogues, the formatting of numbers and durations, the fallback to English.</summary>
[Collection("World")]
public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// Resets before the test as well as after it, so that neither a language nor a log line left
    /// by other code changes the result; some tests count the captured lines.
    /// </summary>
    public CatalogueTests()
    {
        Tr.Reset();
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        Tr.Reset();
        Log.Capture = false;
        Log.ClearCaptured();
    }

    /// <summary>
    /// English is left out because it is the measure for the others.
    /// </summary>
    public static TheoryData<string> Translations => new(Languages.Shipped.Where(l => l.Code != Languages.ENGLISH).Select(l => l.Code));

    private static string Text(string code) => Resources.LoadText(Catalogue.PathOf(code))!;

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_catalogue_reads_and_has_exactly_the_english_keys_with_the_same_variables(string code)
    {
        var lang = Languages.Find(code)!;
        // A catalogue that cannot be read comes back as null with the reason in error, which goes
        // into the failure message.
        var catalogue = Catalogue.Parse(code, lang.Culture, Text(code), out var error);
        Assert.True(catalogue != null, $"{code}: {error}");
        var english = Catalogue.VariablesOf(Text(Languages.ENGLISH));
        var these = Catalogue.VariablesOf(Text(code));
        // Sorted lists are compared, so a missing key and a surplus one both fail. The parsed
        // catalogue is checked as well, to show that parsing dropped no message.
        Assert.Equal(english.Keys.Order(), these.Keys.Order());
        Assert.Equal(english.Keys.Order(), catalogue!.Keys.Order());
        // Sets, because a translation may use the variables in another order or more than once.
        foreach (var (key, vars) in english)
            Assert.True(vars.SetEquals(these[key]), $"{code} {key}: uses {{{string.Join(",", these[key])}}}, English {{{string.Join(",", vars)}}}");
    }

    [Fact]
    public void Every_message_formats_in_every_language_without_leaving_a_variable_or_its_key()
    {
        var english = Catalogue.VariablesOf(Text(Languages.ENGLISH));
        foreach (var lang in Languages.Shipped)
        {
            Tr.Use(lang.Code);
            foreach (var (key, vars) in english)
            {
                // Each variable gets the number 7, which is enough to fill text and plural
                // messages alike.
                var text = Tr.Get(key, vars.Select(v => (v, (object)7)).ToArray());
                // A text equal to its key means the lookup found no message at all, and a brace
                // left over means a variable was not filled in.
                Assert.False(string.IsNullOrWhiteSpace(text) || text == key || text.Contains('{') || text.Contains('\u0001'), $"{lang.Code} {key}: \"{text}\"");
            }
        }
    }

    /// <summary>Numbers, dates and durations in two cultures; plural forms by the language's rules.</summary>
    [Theory]
    [InlineData("en", "12,345", "6d 23h", "3h 5m", "0m 09s", "1/4/2027")]
    [InlineData("de", "12.345", "6 T 23 Std", "3 Std 5 Min", "0:09 Min", "04.01.2027")]
    public void Numbers_and_durations_follow_the_language(string code, string number, string days, string hours, string minutes, string date)
    {
        Tr.Use(code);
        Assert.Equal(number, Tr.Number(12345));
        // The two largest units are shown and the rest is cut, not rounded: 59 minutes more do not
        // turn 23 hours into another day.
        Assert.Equal(days, Tr.Duration(new TimeSpan(6, 23, 59, 0)));
        Assert.Equal(hours, Tr.Duration(new TimeSpan(3, 5, 0)));
        Assert.Equal(minutes, Tr.Duration(TimeSpan.FromSeconds(9)));
        Assert.Equal(minutes, Tr.Duration(TimeSpan.FromSeconds(-30).Add(TimeSpan.FromSeconds(39))));
        Assert.Equal(date, Tr.Date(new DateTime(2027, 1, 4)));
        // A number inside a message is grouped the same way.
        Assert.Equal("+" + number, Tr.Get("level-coins", ("n", 12345)));
    }

    [Fact]
    public void Plural_forms_follow_the_language_rules_polish_has_few_and_many()
    {
        // Only the Polish catalogue is replaced; the other paths still load the shipped text.
        Tr.Loader = path => path == Catalogue.PathOf("pl")
            ? "pts = { $n ->\n    [one] {$n} punkt\n    [few] {$n} punkty\n   *[many] {$n} punktów\n}\n"
            : Resources.LoadText(path);
        Tr.Use("pl");
        // Polish takes "few" for numbers ending in 2 to 4, except 12 to 14: 3 and 22 are few, 5,
        // 12 and 1000 many. The thousands separator is a no-break space, turned into a plain one
        // for the comparison.
        Assert.Equal(["1 punkt", "3 punkty", "5 punktów", "22 punkty", "12 punktów", "1 000 punktów"],
            new[] { 1, 3, 5, 22, 12, 1000 }.Select(n => Tr.Get("pts", ("n", n)).Replace('\u00A0', ' ')));
    }

    [Theory]
    [InlineData("x = {{ not a message\n")]
    [InlineData("")]
    public void A_catalogue_that_does_not_read_falls_back_to_english_with_one_log_line(string broken)
    {
        Tr.Loader = path => path == Catalogue.PathOf("de") ? broken : Resources.LoadText(path);
        Tr.Use("de");
        // The chosen language stays German although its messages come from English.
        Assert.Equal("de", Tr.Language);
        Assert.Equal("STATISTICS", Tr.Get("stats-title"));
        Assert.Equal("LEVEL 3", Tr.Get("level-number", ("n", 3)));
        // German numbers still: the culture is the language's even when its messages are missing.
        Assert.Equal("12.345", Tr.Number(12345));
        // Several lookups have run by now, so a line for each of them would fail here.
        Assert.Single(Log.Lines, l => l.Text.Contains("Localisation/de.ftl"));
    }

    [Fact]
    public void A_message_the_language_lacks_shows_in_english_and_an_unknown_key_as_itself()
    {
        // This catalogue has a single message, so the three lookups below take the three steps:
        // French, English, the key itself.
        Tr.Loader = path => path == Catalogue.PathOf("fr") ? "stats-title = STATS FR\n" : Resources.LoadText(path);
        Tr.Use("fr");
        Assert.Equal("STATS FR", Tr.Get("stats-title"));
        Assert.Equal("PAUSED", Tr.Get("pause-title"));
        Assert.Equal("no-such-key", Tr.Get("no-such-key"));
    }

    [Fact]
    public void The_pseudo_language_accents_lengthens_by_forty_per_cent_and_brackets_each_line()
    {
        Tr.Use(Languages.PSEUDO);
        var english = "Start a new game?\nThis game will end here.";
        var pseudo = Tr.Get("pause-replay-message");
        var lines = pseudo.Split('\n');
        Assert.Equal(2, lines.Length);
        foreach (var (p, e) in lines.Zip(english.Split('\n')))
        {
            Assert.StartsWith("[", p);
            Assert.EndsWith("]", p);
            // The length includes the brackets: "Start a new game?" has 17 characters, so its line
            // needs at least 24.
            Assert.True(p.Length >= e.Length * 1.4, $"'{p}' is {p.Length} long for {e.Length}");
        }
        Assert.Contains("Stárt á ñéw gámé?", pseudo);
        Assert.Equal("1,234", Tr.Number(1234));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT@euro", "de")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("fr", "fr")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("sv_SE.UTF-8", null)]
    [InlineData("", null)]
    public void A_locale_name_gives_the_shipped_language_it_asks_for(string locale, string? expected) =>
        Assert.Equal(expected, Languages.FromLocale(locale));

    [Theory]
    [InlineData("es_ES.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "es")]   // LC_ALL decides
    [InlineData(null, "pl_PL.UTF-8", "fr_FR.UTF-8", "pl")]            // then LC_MESSAGES
    [InlineData(null, null, "fr_FR.UTF-8", "fr")]                     // then LANG
    [InlineData(null, "sv_SE.UTF-8", "de_DE.UTF-8", "en")]            // the first one set decides, even when not shipped
    [InlineData(null, null, null, "en")]
    public void The_system_language_comes_from_the_environment_in_posix_order(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // The variables are handed over as a function, so the test neither reads nor changes the
        // environment of its own process; an unset one reads as null.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, Languages.FromEnvironment(n => env.GetValueOrDefault(n)));
    }
}
