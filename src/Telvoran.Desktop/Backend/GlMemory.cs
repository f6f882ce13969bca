namespace Telvoran.Desktop.Backend;

/// <summary>
/// Asks the current GL context's driver how much graphics memory it has: Mesa's renderer query first, then
/// NVIDIA's memory-info extension. 0 when neither answers (or when not on a GLX system).
/// </summary>
public static unsafe class GlMemory
{
    const int GLX_RENDERER_VIDEO_MEMORY_MESA = 0x8187;
    const int GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX = 0x9048;

    public static int QueryMB()
    {
        nint query = GlEntryPoints.Find("glXQueryCurrentRendererIntegerMESA");
        if (query != 0)
        {
            uint mb = 0;
            var fn = (delegate* unmanaged<int, uint*, int>)query;
            if (fn(GLX_RENDERER_VIDEO_MEMORY_MESA, &mb) != 0 && mb > 0) return (int)Math.Min(mb, int.MaxValue);
        }
        var getIntegerv = (delegate* unmanaged<int, int*, void>)GlEntryPoints.Find("glGetIntegerv");
        var getError = (delegate* unmanaged<int>)GlEntryPoints.Find("glGetError");
        if (getIntegerv == null || getError == null) return 0;
        int kb = 0;
        getIntegerv(GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX, &kb);
        // An unknown name leaves an error that the drawing library must not inherit.
        for (int i = 0; i < 8 && getError() != 0; i++) { }
        return kb > 0 ? kb / 1024 : 0;
    }
}
