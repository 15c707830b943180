namespace Tessera.Desktop.Hosting;

/// <summary>
/// Hands the managed heap's dead pages back to the system after a burst of large garbage (the
/// art's CPU-side pixels once uploaded, the sound synthesiser's mixing buffers once the clips are
/// loaded): one blocking, compacting collection, large objects included, instead of keeping those
/// pages resident until a full collection that a calm game may never trigger.
/// </summary>
public static class ManagedHeap
{
    public static void HandBackFreedPages()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
