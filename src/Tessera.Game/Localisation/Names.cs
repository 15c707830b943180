namespace Tessera.Game.Localisation;

/// <summary>Names of the game's own things in the player's language.</summary>
public static class Names
{
    /// <summary>A game type's name: "Classic", "Hex Time" (the message "mode-…").</summary>
    public static string Mode(GameType type) => Tr.Get(ModeKey(type));

    public static string ModeKey(GameType type) => "mode-" + Slug(type);

    /// <summary>The house ad's line for a game type ("ad-pitch-…").</summary>
    public static string PitchKey(GameType type) => "ad-pitch-" + Slug(type);

    // GameType names as message keys: Classic_Hexa → classic-hexa.
    private static string Slug(GameType type) => type.ToString().ToLowerInvariant().Replace('_', '-');
}
