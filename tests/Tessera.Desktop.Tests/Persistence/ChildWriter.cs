using System.Globalization;

namespace Tessera.Desktop.Tests.Persistence;

/// <summary>
/// Entry point of this assembly when run as a child process by the crash test:
/// "prefs-writer PATH" writes rounds of checksummed values to the store at PATH until it is killed.
/// Round r sets every key to r, one checksummed set (value, checksum, key index, flush) at a time.
/// "folder-holder DIR" opens the data folder DIR as a window does, says "writable" or "not kept",
/// and waits until it is killed.
/// </summary>
public static class ChildWriter
{
    public const int KeyCount = 8;

    public static string Key(int i) => "k" + i.ToString(CultureInfo.InvariantCulture);
    public static string TextKey(int i) => "s" + i.ToString(CultureInfo.InvariantCulture);

    public static int Main(string[] args)
    {
        if (args is ["folder-holder", var folder]) return HoldFolder(folder);
        if (args.Length != 2 || args[0] != "prefs-writer") return 2;
        using var store = SqlitePreferenceStore.Open(args[1]);
        PlatformServices.Preferences = store;
        var round = EncryptedPlayerPrefs.GetInt(Key(0), 0);
        var stdout = Console.Out;
        while (true)
        {
            round++;
            for (var i = 0; i < KeyCount; i++)
            {
                EncryptedPlayerPrefs.SetInt(Key(i), round);
                EncryptedPlayerPrefs.SetString(TextKey(i), "round " + round.ToString(CultureInfo.InvariantCulture) + new string('x', round % 50));
            }
            stdout.WriteLine(round.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    private static int HoldFolder(string folder)
    {
        var data = SavedDataFolder.Open(folder);
        Console.Out.WriteLine(data.Writable ? "writable" : "not kept");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(data);
        return 0;
    }
}
