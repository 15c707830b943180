/*
 * Turns the earlier version's XML preference file into typed key and value pairs in one call to
 * ReadAll. The constructor only fixes the folder; each call reads the file afresh and keeps no
 * state between calls. Missing input returns early and silently, while failures thrown during
 * reading meet in one catch that logs a warning.
 */
using System.Globalization;
using System.Xml;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Persistence;

/// <summary>
/// Reads the earlier version's shared-preferences file "Cocos2dxPrefsFile.xml": a &lt;map&gt; of
/// &lt;string&gt;, &lt;int&gt;, &lt;long&gt;, &lt;float&gt; and &lt;boolean&gt; entries, into key → value
/// (string, int, long, double, bool). No folder, no file or an unreadable one: the empty map. The
/// reader refuses DTDs and resolves no external entities.
/// </summary>
public sealed class XmlLegacyPrefsReader : ILegacyPrefsReader
{
    public const string FileName = "Cocos2dxPrefsFile.xml";
    /// <summary>
    /// 8 MiB, or 8,388,608 bytes; a file of exactly that size is still read.
    /// </summary>
    private const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly string? _folder;

    public XmlLegacyPrefsReader(string? folder) => _folder = string.IsNullOrWhiteSpace(folder) ? null : folder;

    public IReadOnlyDictionary<string, object> ReadAll()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (_folder == null) return result;
        var file = Path.Combine(_folder, FileName);
        if (!File.Exists(file)) return result;
        try
        {
            // Checked before parsing because XmlDocument holds the whole tree in memory. The
            // exception goes to the catch below, so an oversized file ends as a warning and an
            // empty map.
            if (new FileInfo(file).Length > MaxFileBytes) throw new InvalidDataException("file too large");
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersFromEntities = 0,
                IgnoreComments = true,
                IgnoreWhitespace = true,
            };
            using var reader = XmlReader.Create(file, settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            if (doc.DocumentElement is not { Name: "map" } map) throw new InvalidDataException("no <map> root");
            foreach (XmlNode node in map.ChildNodes)
            {
                if (node is not XmlElement e) continue;
                var name = e.GetAttribute("name");
                if (string.IsNullOrEmpty(name)) continue;
                var value = e.GetAttribute("value");
                // Only strings keep their value in the element's text; the other types use the
                // "value" attribute. A missing attribute reads as "" and fails to parse, so the
                // entry is skipped: an int of "12" gives 12, one of "1.5" gives null.
                object? v = e.Name switch
                {
                    "string" => e.InnerText,
                    "int" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
                    "long" => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null,
                    "float" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
                    "boolean" => bool.TryParse(value, out var b) ? b : null,
                    _ => null,
                };
                // A repeated name takes the last readable value.
                if (v != null) result[name] = v;
            }
            return result;
        }
        catch (Exception e) when (e is XmlException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Earlier version's data in {file} could not be read; nothing is carried over: {e.Message}");
            // A new map replaces result, so a failed read never returns part of the data.
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }
}
