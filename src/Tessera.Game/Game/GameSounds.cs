namespace Game;

/// <summary>
/// The play screen's sound requests, by the names of the sound table. Every request is announced
/// on <see cref="Played"/> (the sound manager plays it; tests listen). <see cref="Output"/> is the
/// hook the sound manager sets.
/// </summary>
public static class GameSounds
{
    public const string BlockBack = "BlockBack";
    public const string BlockPut = "BlockPut";
    public const string BreakLine = "BreakLine";
    public const string ComboStart = "ComboStart";
    public const string GameCannotPlay = "GameCannotPlay";
    public const string BombAppear = "BombAppear";
    public const string BombWarning = "BombWarning";
    public const string BoosterSwitch = "BoosterSwitch";
    public const string BoosterBombExplode = "BoosterBombExplode";
    public const string LevelCollectItem = "LevelCollectItem";
    public const string LevelCollectItemDone = "LevelCollectItemDone";
    public const string GameStart = "GameStart";
    public const string SelectBlockGroup = "SelectBlockGroup";
    public const string Break = "Break";

    /// <summary>Raised for every request with the sound's name and its pitch step (0 for none).</summary>
    public static event Action<string, int>? Played;

    /// <summary>Plays a sound by name and pitch step; null plays nothing.</summary>
    public static Action<string, int>? Output { get; set; }

    public static void Play(string name, int pitchStep = 0)
    {
        try
        {
            Output?.Invoke(name, pitchStep);
            Played?.Invoke(name, pitchStep);
        }
        catch (Exception e)
        {
            // Sound never stops the game.
            Utils.LogUtils.LogWarning($"sound {name} failed: {e.Message}");
        }
    }
}
