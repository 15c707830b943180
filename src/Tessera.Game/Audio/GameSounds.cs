namespace Tessera.Game.Audio;

/// <summary>
/// The play screen's sound requests: every request goes to the sound manager and is announced on
/// <see cref="Played"/> (tests listen there). A failing sound never stops the game.
/// </summary>
public static class GameSounds
{
    /// <summary>Raised for every request with the sound and its pitch step (0 for none).</summary>
    public static event Action<Sound, int>? Played;

    public static void Play(Sound sound, int pitchStep = 0)
    {
        try
        {
            SoundManager.Instance?.PlaySound(sound, false, pitchStep);
            Played?.Invoke(sound, pitchStep);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"sound {sound} failed: {e.Message}");
        }
    }
}
