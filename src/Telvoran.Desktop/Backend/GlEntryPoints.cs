using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// The few GL calls the drawing library does not wrap, found through GLX's own look-up. GLX's library is
/// mapped with the window already; importing them from libGL.so.1 instead would map that library (half a MiB
/// resident) for three calls. Where GLX is not there (or has no such function), a look-up gives 0.
/// </summary>
static unsafe class GlEntryPoints
{
    static readonly delegate* unmanaged<byte*, nint> Lookup = FindLookup();

    /// <summary>The function's address, or 0 when there is none.</summary>
    public static nint Find(string name)
    {
        if (Lookup == null) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Lookup(p);
    }

    static delegate* unmanaged<byte*, nint> FindLookup()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The vendor-neutral GLX library first; an older system's single libGL has the same look-up.
        foreach (var library in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var lookup))
                return (delegate* unmanaged<byte*, nint>)lookup;
        }
        return null;
    }
}
