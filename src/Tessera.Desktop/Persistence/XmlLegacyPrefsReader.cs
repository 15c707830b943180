using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;

namespace Tessera.Desktop.Persistence;

/// <summary>
/// Reads the earlier version's shared-preferences file "Cocos2dxPrefsFile.xml": a &lt;map&gt; of
/// &lt;string&gt;, &lt;int&gt;, &lt;long&gt;, &lt;float&gt; and &lt;boolean&gt; entries, into key → value
/// (string, int, long, double, bool). No folder, no file or one with no &lt;map&gt;: the empty map.
/// An entry that cannot be read (an unknown entity, a broken element, a value of the wrong form) is
/// skipped and the others are kept, with one log line naming what was skipped. A name given twice
/// keeps the larger number (a best never goes down), else the last value. The reader refuses DTDs
/// and resolves no external entities.
/// </summary>
public sealed partial class XmlLegacyPrefsReader : ILegacyPrefsReader
{
    public const string FileName = "Cocos2dxPrefsFile.xml";
    private const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly string? _folder;

    public XmlLegacyPrefsReader(string? folder) => _folder = string.IsNullOrWhiteSpace(folder) ? null : folder;

    private static XmlReaderSettings Settings(ConformanceLevel level) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        ConformanceLevel = level,
    };

    /// <summary>One entry element of the map, found in the text without parsing the whole file.</summary>
    [GeneratedRegex(@"<(string|int|long|float|boolean)\b[^<>]*?(?:/>|>[^<]*</\1\s*>)", RegexOptions.Singleline | RegexOptions.CultureInvariant, 1000)]
    private static partial Regex EntryPattern();

    public IReadOnlyDictionary<string, object> ReadAll()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (_folder == null) return result;
        // The setting names the folder; a path to the file itself is accepted too.
        var file = File.Exists(_folder) ? _folder : Path.Combine(_folder, FileName);
        if (!File.Exists(file)) return result;
        var skipped = new List<string>();
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes) throw new InvalidDataException("file too large");
            var text = File.ReadAllText(file);
            if (!ReadWhole(text, result, skipped)) ReadEntryByEntry(text, result, skipped);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Earlier version's data in {file} could not be read; nothing is carried over: {e.Message}");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        if (skipped.Count > 0)
            Log.Warning($"Earlier version's data in {file}: {result.Count} entries read, {skipped.Count} skipped ({string.Join("; ", skipped.Take(10))}{(skipped.Count > 10 ? "; …" : "")}).");
        return result;
    }

    /// <summary>The whole file as one document; false when it is not well-formed XML.</summary>
    private static bool ReadWhole(string text, Dictionary<string, object> result, List<string> skipped)
    {
        XmlDocument doc;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings(ConformanceLevel.Document));
            doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
        }
        catch (XmlException) { return false; }
        if (doc.DocumentElement is not { Name: "map" } map) throw new InvalidDataException("no <map> root");
        foreach (XmlNode node in map.ChildNodes)
            if (node is XmlElement e) Add(e, result, skipped);
        return true;
    }

    /// <summary>
    /// A file that is not well-formed (one unknown entity, one broken element): each entry element is
    /// read by itself, so one bad entry costs only itself.
    /// </summary>
    private static void ReadEntryByEntry(string text, Dictionary<string, object> result, List<string> skipped)
    {
        if (!text.Contains("<map", StringComparison.Ordinal)) throw new InvalidDataException("no <map> root");
        IEnumerable<Match> matches;
        try { matches = EntryPattern().Matches(text).ToList(); }
        catch (RegexMatchTimeoutException) { throw new InvalidDataException("the file is too damaged to read"); }
        foreach (var m in matches)
        {
            try
            {
                using var reader = XmlReader.Create(new StringReader(m.Value), Settings(ConformanceLevel.Fragment));
                var doc = new XmlDocument { XmlResolver = null };
                doc.Load(reader);
                if (doc.DocumentElement is { } e) Add(e, result, skipped);
            }
            catch (XmlException x)
            {
                var name = Regex.Match(m.Value, "name=\"([^\"]{0,80})\"", RegexOptions.None, TimeSpan.FromSeconds(1)).Groups[1].Value;
                skipped.Add($"\"{name}\": {x.Message}");
            }
        }
        if (result.Count == 0 && skipped.Count == 0) throw new InvalidDataException("no readable entry");
    }

    private static void Add(XmlElement e, Dictionary<string, object> result, List<string> skipped)
    {
        var name = e.GetAttribute("name");
        if (string.IsNullOrEmpty(name)) return;
        var value = e.GetAttribute("value");
        object? v = e.Name switch
        {
            "string" => e.InnerText,
            "int" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
            "long" => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null,
            "float" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && double.IsFinite(f) ? f : null,
            "boolean" => bool.TryParse(value, out var b) ? b : null,
            _ => null,
        };
        if (v == null)
        {
            // Android keeps sets of strings too; the game never had one to carry over.
            if (e.Name != "set") skipped.Add($"\"{name}\": <{e.Name}> \"{Shorten(value)}\" is not readable");
            return;
        }
        if (result.TryGetValue(name, out var earlier) && Number(earlier) is { } a && Number(v) is { } b2 && a > b2) return;
        result[name] = v;
    }

    private static double? Number(object v) => v switch
    {
        int i => i,
        long l => l,
        double d => d,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => d,
        _ => null,
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
