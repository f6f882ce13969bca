using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Asks the current GL context's driver how much graphics memory it has: Mesa's renderer query first, then
/// NVIDIA's memory-info extension. 0 when neither answers (or when not on a GLX system).
/// </summary>
public static unsafe partial class GlMemory
{
    const string LibGL = "libGL.so.1";
    const int GLX_RENDERER_VIDEO_MEMORY_MESA = 0x8187;
    const int GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX = 0x9048;

    [LibraryImport(LibGL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(LibGL)]
    private static partial void glGetIntegerv(int name, int* value);

    [LibraryImport(LibGL)]
    private static partial int glGetError();

    public static int QueryMB()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return 0;
        try
        {
            nint query = glXGetProcAddressARB("glXQueryCurrentRendererIntegerMESA");
            if (query != 0)
            {
                uint mb = 0;
                var fn = (delegate* unmanaged<int, uint*, int>)query;
                if (fn(GLX_RENDERER_VIDEO_MEMORY_MESA, &mb) != 0 && mb > 0) return (int)Math.Min(mb, int.MaxValue);
            }
            int kb = 0;
            glGetIntegerv(GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX, &kb);
            // An unknown name leaves an error that the drawing library must not inherit.
            for (int i = 0; i < 8 && glGetError() != 0; i++) { }
            return kb > 0 ? kb / 1024 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
