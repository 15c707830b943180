using Tessera.Runtime.Platform;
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
            var list = new AnalyticsParameter[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var (key, value) = parameters[i];
                list[i] = value switch
                {
                    int n => AnalyticsParameter.Of(key, n),
                    long n => AnalyticsParameter.Of(key, n),
                    _ => AnalyticsParameter.Of(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""),
                };
            }
            PlatformServices.Analytics.Send(name, list);
        }
        catch (Exception e)
        {
            LogUtils.LogWarning($"Analytics report '{name}' failed: {e.Message}");
        }
    }
}
