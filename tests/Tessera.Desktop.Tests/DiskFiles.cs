using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Tests;

/// <summary>The desktop's tests read and write replays and settings on the disk, as the desktop does.</summary>
internal static class DiskFiles
{
    [ModuleInitializer]
    internal static void Install() => PlatformServices.Files = new DiskFileStore();
}
