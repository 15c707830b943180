using System.Text.Json.Nodes;

namespace Tessera.Game.Tests.Content;

/// <summary>The content folder as copied next to the tests, and the configuration defaults as the service holds them.</summary>
internal static class ContentFiles
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string Read(string path) => File.ReadAllText(Path.Combine(Root, path + ".json"));

    /// <summary>A key of "Config/remote_config_shared": objects and arrays as their JSON text, simple values as text.</summary>
    public static string RemoteText(string key)
    {
        var node = JsonNode.Parse(Read("Config/remote_config_shared"))![key];
        return node switch
        {
            null => "",
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            _ => node.ToJsonString(),
        };
    }
}
