using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// Sets the C heap up before the window and the driver start using it. The GL driver and the runtime's code
/// compiler take and free blocks of 64 KiB and more all through a run; by default glibc keeps those inside its
/// heaps once freed, and raises its mmap threshold each time a large block is given back, so the freed space
/// stays resident for the rest of the run. A fixed threshold sends such blocks to their own mappings, which go
/// back to the system when freed. Unlike the arena count, this applies to the heaps made before it, too.
/// </summary>
static partial class NativeHeap
{
    /// <summary>Blocks from this size on get a mapping of their own.</summary>
    public const int MapFrom = 64 << 10;

    const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Called first thing in the process; does nothing where the C library is not glibc.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Mallopt(MmapThreshold, MapFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
