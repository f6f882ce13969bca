using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// On a machine without a sound card ALSA prints dozens of lines to stderr while the audio device is probed.
/// The game already says "no audio device" once, so ALSA's own error printer is switched off (kept when
/// TELVORAN_RAYLIB_LOG asks for the native libraries' chatter).
/// </summary>
static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TELVORAN_RAYLIB_LOG") != null) return;
        try { SetErrorHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
