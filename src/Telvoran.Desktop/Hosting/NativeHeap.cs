using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// Gives the C heap's free pages back to the system. Each thread that allocates gets a heap of its own in
/// glibc, and what one thread allocates and another frees (a font atlas rasterised off the window's thread and
/// dropped once uploaded, say) stays in the first thread's heap, resident, unless something else is put on top
/// of it. A trim walks every heap and hands back the pages of its free blocks.
/// </summary>
static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint keep);

    static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Does nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
