using System.Runtime.CompilerServices;

namespace Tessera.Server.Tests;

/// <summary>The client's side keeps its games on the disk, as the desktop does.</summary>
internal static class DiskFiles
{
    [ModuleInitializer]
    internal static void Install() => PlatformServices.Files = new DiskFileStore();
}
