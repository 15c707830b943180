using Utils;

namespace Game.Ads;

/// <summary>Where the ad code's analytics reports go (the analytics manager once it is running).</summary>
internal static class AdsReport
{
    /// <summary>Reports one analytics event with text or integer parameters.</summary>
    public static void Event(string name, params (string Key, object Value)[] parameters)
    {
        try
        {
            Sink?.Invoke(name, parameters);
        }
        catch (Exception e)
        {
            LogUtils.LogWarning($"Analytics report '{name}' failed: {e.Message}");
        }
    }

    /// <summary>Receiver of the reports; replaced by the analytics bridge.</summary>
    public static Action<string, (string Key, object Value)[]>? Sink { get; set; }
}
