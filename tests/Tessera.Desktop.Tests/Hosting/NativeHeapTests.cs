namespace Tessera.Desktop.Tests.Hosting;

public sealed class NativeHeapTests
{
    [Fact]
    public void The_C_library_takes_the_fixed_mmap_threshold_on_Linux()
    {
        // A wrong entry point or parameter number would leave the heap's policy unchanged without a word.
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.KeepLargeBlocksMapped());
    }
}
