namespace Tessera.Desktop.Audio;

/// <summary>Puts the desktop's audio output and vibration into <see cref="PlatformServices"/>.</summary>
public static class AudioInstaller
{
    /// <summary>Opens the audio (silent with --mute or without a device) and installs it; never throws.</summary>
    public static void Install(DesktopOptions options)
    {
        AudioHost.Open(options);
        PlatformServices.Audio = AudioHost.Output;
        PlatformServices.Vibration = new DesktopVibration();
    }
}

/// <summary>A desktop has no vibration motor: the line-clear shake is felt on screen only.</summary>
public sealed class DesktopVibration : IVibration
{
    public void Vibrate() { }

    /// <summary>False: the pause dialog leaves its vibration switch out.</summary>
    public bool IsAvailable => false;
}
